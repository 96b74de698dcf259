/*
 * Builds the home scene under the name the splash loads for returning players and falls back to
 * when a scene is not registered. The backdrop is painted before the greeting panel is added to
 * the same image, so the panel comes after the sky and hills among its children.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>The home scene until the home screen arrives: the village dusk and a greeting.</summary>
public static class HomePlaceholder
{
    [DemoScene(SplashController.HomeScene)]
    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Home");
        var bg = UIFactory.Image(canvas, "Backdrop", Vector2.Zero, SplashBackdrop.SkyTop);
        bg.rectTransform.SetFullScreen();
        bg.raycastTarget = false;
        SplashBackdrop.PaintDusk(bg);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UIFactory.Panel(bg, "Greeting", Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 28, 4);
        panel.rectTransform.At(centre, new Vector2(0, 160), new Vector2(1100, 200));
        string text = LanguageUtils.GetLanguageValue("HOME_WELCOME");
        // An empty lookup result for HOME_WELCOME falls back to the English greeting, so the panel
        // is not left blank.
        var label = UIFactory.Label(panel, text.Length > 0 ? text : "Welcome back to the village.", 56, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(1040, 180));
        label.rectTransform.At(centre, Vector2.Zero, new Vector2(1040, 180));
        label.fontStyle = TextStyle.Bold;
    }
}
