using Kovra.Engine;

namespace Kovra
{
    /// <summary>Calls from widgets into screen code: a throwing screen is logged and the widget carries on.</summary>
    public static class WidgetGuard
    {
        public static void Run(Action? action, EngineObject? context)
        {
            if (action is null) return;
            try { action(); } catch (Exception e) { Log.Exception(e, context); }
        }

        /// <summary>The answer of <paramref name="question"/>; <paramref name="fallback"/> when it throws.</summary>
        public static bool Ask(Func<bool> question, EngineObject? context, bool fallback = false)
        {
            try { return question(); } catch (Exception e) { Log.Exception(e, context); return fallback; }
        }
    }
}
