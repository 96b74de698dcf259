/*
 * Builds a small skeleton from scratch on each call, so a test gets its own copy to change. Bones
 * and slots come first, then the attachments of the default and red skins, then the animations,
 * which refer to bones and slots by name. Skins address a slot by its place in the order of
 * adding: 0 is body, 1 is hand.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

/// <summary>A tiny rig for animation tests: two bones, two slots, two skins, a few animations.</summary>
internal static class AnimTestRig
{
    public static SkeletonData Make()
    {
        var d = new SkeletonData { Name = "test" };
        d.AddBone("root", null);
        d.AddBone("arm", "root", 1, 0, 0, 1);
        d.AddSlot("body", "root", new Attachment { Name = "body", Kind = AttachmentKind.Rect, Width = 1, Height = 2, Fill = Color.Gray });
        d.AddSlot("hand", "arm", new Attachment { Name = "fist", Kind = AttachmentKind.Ellipse, Width = 0.3f, Height = 0.3f });
        // A second choice for the hand slot beside its own "fist"; the "flash" animation switches
        // to it by name at time 0.
        d.DefaultSkin.SetAttachment(1, new Attachment { Name = "open", Kind = AttachmentKind.Rect, Width = 0.4f, Height = 0.2f });
        var red = new Skin("red");
        red.SetColor(0, Color.Red);
        // Shares its name with the hand slot's own attachment but is 0.5 wide instead of 0.3, so
        // the size tells which skin supplied "fist".
        red.SetAttachment(1, new Attachment { Name = "fist", Kind = AttachmentKind.Ellipse, Width = 0.5f, Height = 0.5f, Fill = Color.Red });
        d.Skins.Add(red);
        new AnimationBuilder(d, "idle", 1f).Rotate("arm", (0, 0), (1, 90)).Event(0.25f, "a").Event(0.75f, "b").Add();
        new AnimationBuilder(d, "attack", 0.5f).Rotate("arm", (0, 0), (0.5f, -90)).Event(0.3f, "hit", 7, 1.5f, "slash").Add();
        new AnimationBuilder(d, "flash", 0.4f).Tint("body", (0, Color.White), (0.2f, Color.Blue)).Attach("hand", (0, "open")).Add();
        new AnimationBuilder(d, "walk", 2f).Move("arm", (0, 0, 0), (2, 2, 0)).Add();
        return d;
    }
}
