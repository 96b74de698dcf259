using Kovra.Engine;

namespace Kovra.Enemy
{
    /// <summary>
    /// A boss's skills as ready flags: a skill used is not ready until its cooldown has run on game time (a pause holds
    /// it). The main bosses, the elder tree, the great skeleton and the bird of death keep theirs here.
    /// </summary>
    public sealed class SkillFlags<TSkill> where TSkill : struct, Enum
    {
        /// <summary>Ready (true) or cooling down, by skill.</summary>
        public readonly Dictionary<TSkill, bool> Ready = new();

        public void ReadyAll()
        {
            foreach (var t in Enum.GetValues<TSkill>()) Ready[t] = true;
        }

        public bool IsReady(TSkill skill) => Ready.TryGetValue(skill, out var ready) && ready;

        public bool AnyReady()
        {
            foreach (var ready in Ready.Values) if (ready) return true;
            return false;
        }

        /// <summary>Spends a ready skill, ready again <paramref name="cooldown"/> seconds later; false (nothing changed) when not ready.</summary>
        public bool Use(TSkill skill, float cooldown, EngineObject owner)
        {
            if (!IsReady(skill)) return false;
            Ready[skill] = false;
            Tweens.Delay(cooldown, () => Ready[skill] = true).Bind(owner);
            return true;
        }
    }
}
