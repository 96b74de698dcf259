/*
 * Builds complete rigs from a handful of numbers and colours: bones, coloured shapes in slots, and
 * keyed animations. Build picks an archetype method, which turns the fractions in RigParams into
 * world lengths, adds bones parent first, hangs slots on them, keys the animations through
 * AnimationBuilder and ends with Finish for the aliases. That order matters, since the builder
 * looks bones up by name and leaves out those it can't find. Humanoid and giant share one core
 * method, and their scarf waves are laid over animations already added.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

public enum RigArchetype { Humanoid, Quadruped, Flyer, Plant, Giant }

/// <summary>Colours of a generated rig. Outlines are a darker shade of each fill unless <see cref="Outline"/> is set.</summary>
public struct RigPalette
{
    /// <summary>
    /// Accent also paints belts, horns, ears, tails, wings, jaws and, by default, scarves; Face
    /// also paints snouts, beaks, claws, teeth and, by default, hands. A palette change therefore
    /// reaches beyond the part a field is named for.
    /// </summary>
    public Color Body, Accent, Face, Eye;
    /// <summary>
    /// When set, this one colour outlines the parts that go through OutlineOf. Eyes and the plant's
    /// mouth pass a transparent outline of zero width instead, so they are unaffected.
    /// </summary>
    public Color? Outline;

    public RigPalette(Color body, Color accent, Color face, Color eye, Color? outline = null)
    { Body = body; Accent = accent; Face = face; Eye = eye; Outline = outline; }
}

/// <summary>What tells one kind from another: size, proportions, palette and timing.</summary>
public sealed class RigParams
{
    /// <summary>
    /// Becomes the rig's name, which is part of the keys and texts of the missing-bone and
    /// missing-animation log messages, so distinct names keep those messages apart.
    /// </summary>
    public string Name = "rig";
    /// <summary>Overall height (world units) the proportions are measured against.</summary>
    public float Height = 1.6f;
    /// <summary>Proportions, as fractions of <see cref="Height"/>.</summary>
    public float Head = 0.24f, Body = 0.34f, BodyWidth = 0.28f, Limb = 0.42f, LimbWidth = 0.09f;
    public RigPalette Palette = new(new Color(92, 110, 140), new Color(200, 70, 60), new Color(230, 220, 200), Color.White);
    /// <summary>Playback pace: 2 plays every animation twice as fast.</summary>
    public float Speed = 1f;
    /// <summary>Attack phases in seconds (before <see cref="Speed"/>): wind-up, strike, hold on impact, recovery.</summary>
    public float Windup = 0.35f, Strike = 0.08f, Hold = 0.1f, Recover = 0.3f;
    /// <summary>Events keyed at the strike frame of "attack".</summary>
    public string[] StrikeEvents = { "attack", "hit" };
    /// <summary>Extra names for the standard animations (for example "Move" → "walk").</summary>
    public Dictionary<string, string>? Aliases;
    /// <summary>
    /// Given for a rig 1.6 units tall and scaled with the height by the builders: 0.025 stays 0.025
    /// at Height 1.6 and becomes 0.05 at 3.2, so outlines keep their proportion to the rig.
    /// </summary>
    public float OutlineWidth = 0.025f;
    /// <summary>Humanoids: a scarf (or cape) chain from the neck, this many segments (0 = none), trailing the motion.</summary>
    public int ScarfSegments;
    /// <summary>Scarf length as a fraction of <see cref="Height"/>.</summary>
    public float ScarfLength = 0.6f;
    /// <summary>Scarf colour; the accent colour when not set.</summary>
    public Color? ScarfColor;
    /// <summary>Hand colour; the face colour when not set.</summary>
    public Color? HandColor;
}

/// <summary>
/// Builds the shared rig archetypes and their standard animations: idle, walk (also "move"), run, jump, fall,
/// attack (strike events at the hit frame), hurt and dead. Kinds differ by <see cref="RigParams"/>.
/// </summary>
public static class RigArchetypes
{
    /// <summary>
    /// "move" has no keys of its own; Finish makes it an alias of "walk". Build doesn't read this
    /// list, so a new standard animation has to be added here and also keyed in each archetype.
    /// </summary>
    public static readonly string[] StandardAnimations = { "idle", "walk", "move", "run", "jump", "fall", "attack", "hurt", "dead" };

    /// <summary>
    /// The last arm serves Humanoid and also any value not listed above it, so a new archetype
    /// without its own arm builds as a humanoid instead of throwing.
    /// </summary>
    public static SkeletonData Build(RigArchetype kind, RigParams p) => kind switch
    {
        RigArchetype.Quadruped => Quadruped(p),
        RigArchetype.Flyer => Flyer(p),
        RigArchetype.Plant => Plant(p),
        RigArchetype.Giant => Giant(p),
        _ => Humanoid(p),
    };

    // ---- shared helpers ---------------------------------------------------------------------------

    public static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
    /// <summary>
    /// Moves each channel the fraction f of the way to white and keeps alpha: 92 at 0.25 gives 92 +
    /// 163 * 0.25 = 132.75, cut to 132. Keep f between 0 and 1, because the cast to byte does not
    /// clamp.
    /// </summary>
    public static Color Tint(Color c, float f) => new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    /// <summary>
    /// The palette's outline wins when set; otherwise each channel of the fill is cut to 45
    /// percent, so a red of 92 becomes 41.
    /// </summary>
    private static Color OutlineOf(RigParams p, Color fill) => p.Palette.Outline ?? Shade(fill, 0.45f);

    /// <summary>A rounded bar along a bone (its length on x, centred on the bone's middle).</summary>
    public static Attachment Bar(string name, float length, float width, Color fill, Color outline, float outlineWidth, float start = 0) => new()
    {
        Name = name, Kind = AttachmentKind.RoundRect, X = start + length * 0.5f, Width = length + width * 0.5f, Height = width,
        Radius = width * 0.5f, Fill = fill, Outline = outline, OutlineWidth = outlineWidth,
    };

    public static Attachment Oval(string name, float x, float y, float w, float h, Color fill, Color outline, float outlineWidth, float rotation = 0) => new()
    {
        Name = name, Kind = AttachmentKind.Ellipse, X = x, Y = y, Width = w, Height = h, Rotation = rotation, Fill = fill, Outline = outline, OutlineWidth = outlineWidth,
    };

    public static Attachment Poly(string name, Color fill, Color outline, float outlineWidth, params Vector2[] pts) => new()
    {
        Name = name, Kind = AttachmentKind.Polygon, Points = pts, Fill = fill, Outline = outline, OutlineWidth = outlineWidth,
    };

    /// <summary>
    /// Called last by the builders, once "walk" has been keyed. In Aliases the key is the extra
    /// name and the value the animation it stands for; null leaves only "move".
    /// </summary>
    private static void Finish(SkeletonData d, RigParams p)
    {
        d.Alias("move", "walk");
        if (p.Aliases is not null) foreach (var (alias, target) in p.Aliases) d.Alias(alias, target);
    }

    /// <summary>
    /// Turns a duration at normal pace into one at the kind's Speed: 0.4 s becomes 0.2 s at Speed
    /// 2. The floor of 0.05 keeps a zero or negative Speed from giving infinite or negative times;
    /// such a rig plays 20 times slower.
    /// </summary>
    private static float T(RigParams p, float seconds) => seconds / MathF.Max(0.05f, p.Speed);

    /// <summary>
    /// Keys the strike events at the same moment. Normalise sorts events stably, so they fire in
    /// array order. It has to wrap the chain before Add, because Add sorts the events and hands the
    /// animation to the rig.
    /// </summary>
    private static AnimationBuilder Strike(AnimationBuilder b, RigParams p, float at)
    {
        foreach (var e in p.StrikeEvents) b.Event(at, e);
        return b;
    }

    // ---- humanoid ---------------------------------------------------------------------------------

    public static SkeletonData Humanoid(RigParams p) => HumanoidCore(p, giant: false);

    /// <summary>
    /// Shared by humanoids and giants: the flag adds belly and horn, rounds the body more and
    /// lengthens walk and run. Slots go in from the far arm and leg, through the body and head, to
    /// the near arm; keep that sequence when inserting a part.
    /// </summary>
    private static SkeletonData HumanoidCore(RigParams p, bool giant)
    {
        float H = p.Height;
        // An arm segment takes 0.42 of the limb length and a leg segment 0.5, so arms come out
        // shorter. With the default proportions at height 1.6, a leg segment is 0.336, an arm
        // segment 0.282, the torso 0.544 and the head 0.384.
        float leg = p.Limb * H * 0.5f, torso = p.Body * H, head = p.Head * H, arm = p.Limb * H * 0.42f, lw = p.LimbWidth * H, bw = p.BodyWidth * H;
        float ow = p.OutlineWidth * H / 1.6f;
        var pal = p.Palette;
        var d = new SkeletonData { Name = p.Name };
        d.AddBone("root", null);
        // The hip stands two leg segments above the root plus a little room for the foot, 0.672 +
        // 0.043 = 0.715 with the defaults. Changing the leg bones without this height would sink
        // or lift the feet.
        d.AddBone("hip", "root", 0, leg * 2 + lw * 0.3f);
        // Turned by 90 degrees, so the torso's x axis runs upwards and offsets along x on its
        // children climb the body.
        d.AddBone("torso", "hip", 0, 0, 90, torso);
        d.AddBone("head", "torso", torso, 0, 0, head);
        foreach (var side in new[] { "back", "front" })
        {
            // Sets the two sides slightly apart, by 0.054 each way with the defaults. The arm uses
            // it along the torso's y, the thigh uses half of it along the hip's x.
            float dz = side == "back" ? -bw * 0.12f : bw * 0.12f;
            // Rotations add up along the chain: 90 for the torso plus 180 makes the arm hang
            // straight down, as the thigh does at -90 from the unrotated hip. The foot's 90 turns
            // it back from down to pointing along +x.
            d.AddBone($"{side}_upperarm", "torso", torso * 0.92f, dz, 180, arm);
            d.AddBone($"{side}_forearm", $"{side}_upperarm", arm, 0, 0, arm);
            d.AddBone($"{side}_hand", $"{side}_forearm", arm, 0, 0, lw);
            d.AddBone($"{side}_thigh", "hip", 0, dz * 0.5f, -90, leg);
            d.AddBone($"{side}_shin", $"{side}_thigh", leg, 0, 0, leg);
            d.AddBone($"{side}_foot", $"{side}_shin", leg, 0, 90, lw * 2);
        }
        int scarfN = Math.Max(0, p.ScarfSegments);
        // The scarf length is shared equally: 0.6 * 1.6 / 4 gives 0.24 for each of four segments.
        // The test avoids dividing by zero when there is no scarf, and a negative count was
        // already raised to zero.
        float seg = scarfN > 0 ? p.ScarfLength * H / scarfN : 0;
        // Each segment is the parent of the next, so a turn near the neck carries the rest along.
        // The first leaves the torso at 100 degrees, which is 190 in the world and so points
        // backwards; each further one bends 6 more, giving 196, 202 and 208 for a scarf of four.
        for (int i = 1; i <= scarfN; i++)
            d.AddBone($"scarf{i}", i == 1 ? "torso" : $"scarf{i - 1}", i == 1 ? torso * 0.96f : seg, i == 1 ? bw * 0.2f : 0, i == 1 ? 100 : 6, seg);
        var body = pal.Body; var limbBack = Shade(body, 0.8f);
        var scarf = p.ScarfColor ?? pal.Accent;
        // Runs from the tip to the neck, so the slot of each segment comes after that of the
        // segment hanging from it.
        for (int i = scarfN; i >= 1; i--)
        {
            // Narrows the scarf towards the tip: with four segments the factors are 1, 0.8875,
            // 0.775 and 0.6625. The product is a float before it is divided by the count, so no
            // fraction is lost. The last bar is cut to 60 percent because the tip polygon takes
            // over from half of that segment.
            float wStart = lw * 1.5f * (1 - 0.45f * (i - 1) / scarfN), tail = i == scarfN ? 0.6f : 1f;
            d.AddSlot($"scarf{i}", $"scarf{i}", Bar("scarf", seg * tail, wStart, i % 2 == 0 ? Shade(scarf, 0.88f) : scarf, OutlineOf(p, scarf), ow));
        }
        if (scarfN > 0)
            d.AddSlot("scarf_tip", $"scarf{scarfN}", Poly("scarf_tip", scarf, OutlineOf(p, scarf), ow,
                new Vector2(seg * 0.5f, lw * 0.55f), new Vector2(seg * 1.25f, lw * 0.75f), new Vector2(seg * 1.05f, 0), new Vector2(seg * 1.3f, -lw * 0.55f), new Vector2(seg * 0.5f, -lw * 0.45f)));
        // Bones and slots share names here, so the side prefix selects both. The thigh, shin and
        // foot bones of that side must already exist.
        void Limbs(string side, Color c)
        {
            d.AddSlot($"{side}_thigh", $"{side}_thigh", Bar("thigh", leg, lw * 1.1f, c, OutlineOf(p, c), ow));
            d.AddSlot($"{side}_shin", $"{side}_shin", Bar("shin", leg, lw, c, OutlineOf(p, c), ow));
            // The foot is filled darker than the leg, but its outline is taken from the leg's
            // colour so that the whole limb has one outline shade.
            d.AddSlot($"{side}_foot", $"{side}_foot", Bar("foot", lw * 1.6f, lw * 0.9f, Shade(c, 0.7f), OutlineOf(p, c), ow));
        }
        void Arm(string side, Color c)
        {
            d.AddSlot($"{side}_upperarm", $"{side}_upperarm", Bar("upperarm", arm, lw, c, OutlineOf(p, c), ow));
            d.AddSlot($"{side}_forearm", $"{side}_forearm", Bar("forearm", arm, lw * 0.9f, c, OutlineOf(p, c), ow));
            var hand = p.HandColor ?? pal.Face;
            d.AddSlot($"{side}_hand", $"{side}_hand", Oval("hand", lw * 0.3f, 0, lw * 1.25f, lw * 1.25f, hand, OutlineOf(p, hand), ow));
        }
        Arm("back", limbBack);
        Limbs("back", limbBack);
        // The torso's x points up, so Width is the body's height and Height its breadth. The
        // factor 1.08 lets the shape reach 4 percent of the torso length past both ends of the
        // bone.
        d.AddSlot("body", "torso", new Attachment
        {
            Name = "body", Kind = AttachmentKind.RoundRect, X = torso * 0.5f, Width = torso * 1.08f, Height = bw,
            Radius = bw * (giant ? 0.48f : 0.35f), Fill = body, Outline = OutlineOf(p, body), OutlineWidth = ow,
        });
        if (giant) d.AddSlot("belly", "torso", Oval("belly", torso * 0.38f, -bw * 0.12f, torso * 0.62f, bw * 0.8f, Tint(body, 0.25f), OutlineOf(p, body), ow));
        d.AddSlot("belt", "torso", new Attachment
        {
            Name = "belt", Kind = AttachmentKind.RoundRect, X = torso * 0.12f, Width = lw * 1.1f, Height = bw * 1.04f, Radius = lw * 0.3f,
            Fill = pal.Accent, Outline = OutlineOf(p, pal.Accent), OutlineWidth = ow,
        });
        Limbs("front", body);
        // The last argument starts the bar 0.86 of the way up the torso, near the neck, instead of
        // at the bone's joint.
        if (scarfN > 0) d.AddSlot("scarf_wrap", "torso", Bar("scarf_wrap", lw * 1.1f, bw * 0.95f, scarf, OutlineOf(p, scarf), ow, torso * 0.86f));
        d.AddSlot("head", "head", Oval("head", head * 0.5f, 0, head * 1.05f, head, body, OutlineOf(p, body), ow));
        // the face looks along +x of the world: in head space (x up) that is -y
        d.AddSlot("face", "head", Oval("face", head * 0.48f, -head * 0.18f, head * 0.5f, head * 0.62f, pal.Face, OutlineOf(p, pal.Face), ow * 0.6f));
        d.AddSlot("eye", "head", Oval("eye", head * 0.55f, -head * 0.32f, head * 0.2f, head * 0.14f, pal.Eye, Color.Transparent, 0));
        if (giant)
            d.AddSlot("horn", "head", Poly("horn", pal.Accent, OutlineOf(p, pal.Accent), ow,
                new Vector2(head * 0.85f, head * 0.1f), new Vector2(head * 1.35f, head * 0.35f), new Vector2(head * 0.95f, head * 0.32f)));
        Arm("front", body);
        // Must run before the scarf loop: ScarfWave finds each animation by name, does nothing if
        // it is absent, and fits its waves to the finished duration.
        HumanoidAnimations(d, p, giant);
        if (scarfN > 0)
            foreach (var (anim, droop, amp, period) in new[]
            {
                ("idle", 60f, 6f, 1.2f), ("walk", 35f, 10f, 0.8f), ("run", 8f, 12f, 0.25f), ("jump", 20f, 14f, 0.45f), ("fall", -50f, 12f, 0.3f),
                ("attack", 10f, 16f, 0.2f), ("hurt", 30f, 14f, 0.35f), ("dead", 70f, 8f, 0.8f),
            })
                ScarfWave(d, anim, scarfN, droop, amp, period);
        Finish(d, p);
        return d;
    }

    private static void HumanoidAnimations(SkeletonData d, RigParams p, bool giant)
    {
        float H = p.Height;
        float bob = H * 0.015f;
        // Reused for one animation after another. Key times are computed when the chain runs, so a
        // later assignment does not change the animations already built.
        float t;
        t = T(p, 1.2f);
        // First and last keys agree on each bone, so the motion can loop without a visible jump.
        // Rotations are offsets from the set-up pose, which is why zero means standing still.
        new AnimationBuilder(d, "idle", t)
            .Move("hip", (0, 0, 0), (t / 2, 0, -bob), (t, 0, 0))
            .Rotate("torso", (0, 0), (t / 2, -2), (t, 0))
            .Rotate("head", (0, 0), (t / 2, 3), (t, 0))
            .Rotate("front_upperarm", (0, 8), (t / 2, 12), (t, 8))
            .Rotate("back_upperarm", (0, -8), (t / 2, -12), (t, -8))
            .Rotate("front_forearm", (0, 10), (t / 2, 16), (t, 10))
            .Rotate("back_forearm", (0, 10), (t / 2, 16), (t, 10))
            .Add();
        // The last argument is the torso's lean. Negative turns it from upright towards +x, the
        // way the face looks, so running leans further forward than walking.
        Gait(d, "walk", T(p, giant ? 1.1f : 0.8f), 26, 18, bob * 2, -4);
        Gait(d, "run", T(p, giant ? 0.75f : 0.5f), 42, 36, bob * 3.5f, -14);
        t = T(p, 0.45f);
        float crouch = H * 0.08f;
        // Ends in the airborne pose and not at zero; played without looping, it holds that pose
        // because the time stops at the duration. RotateTimeline turns the front arm's step from
        // -30 to 150, exactly 180 degrees, into -180, while the back arm's 170 stays positive, so
        // a small change to these angles can alter the direction of a swing.
        new AnimationBuilder(d, "jump", t)
            .Move("hip", (0, 0, 0), (t * 0.3f, 0, -crouch), (t * 0.55f, 0, crouch * 0.4f), (t, 0, 0))
            .Rotate("front_thigh", (0, 0), (t * 0.3f, 30), (t * 0.55f, -10), (t, 20))
            .Rotate("back_thigh", (0, 0), (t * 0.3f, 25), (t * 0.55f, -5), (t, -10))
            .Rotate("front_shin", (0, 0), (t * 0.3f, -50), (t * 0.55f, 0), (t, -40))
            .Rotate("back_shin", (0, 0), (t * 0.3f, -45), (t * 0.55f, 0), (t, -20))
            .Rotate("front_upperarm", (0, 0), (t * 0.3f, -30), (t * 0.55f, 150), (t, 140))
            .Rotate("back_upperarm", (0, 0), (t * 0.3f, -40), (t * 0.55f, 130), (t, 120))
            .Scale("hip", (0, 1, 1), (t * 0.3f, 1.06f, 0.9f), (t * 0.55f, 0.95f, 1.08f), (t, 1, 1))
            .Event(t * 0.3f, "takeoff")
            .Add();
        t = T(p, 0.6f);
        // Starts and ends on the same mid-air pose, so it can loop for as long as the fall lasts.
        new AnimationBuilder(d, "fall", t)
            .Rotate("front_upperarm", (0, 120), (t / 2, 140), (t, 120))
            .Rotate("back_upperarm", (0, 100), (t / 2, 120), (t, 100))
            .Rotate("front_thigh", (0, 25), (t / 2, 30), (t, 25))
            .Rotate("front_shin", (0, -35), (t / 2, -45), (t, -35))
            .Rotate("back_thigh", (0, -8), (t / 2, -4), (t, -8))
            .Rotate("back_shin", (0, -20), (t / 2, -25), (t, -20))
            .Add();
        float w = T(p, p.Windup), s = T(p, p.Strike), hold = T(p, p.Hold), rec = T(p, p.Recover);
        // Turns the phases into key times on the animation's clock. The defaults put the end of
        // the wind-up at 0.35 s, the hit at 0.43, the end of the hold at 0.53 and the end of the
        // attack at 0.83.
        float hit = w + s, end = hit + hold + rec;
        // Repeating a value at hit and hit + hold freezes that part on impact. The front arm goes
        // from -150 to 100, a raw step of 250 that RotateTimeline wraps to -110, so it swings
        // overhead instead of the long way round below. Changing either angle until the raw step
        // falls below 180 would reverse the swing.
        Strike(new AnimationBuilder(d, "attack", end)
            .Rotate("torso", (0, 0), (w, 10), (hit, -18), (hit + hold, -18), (end, 0))
            .Rotate("front_upperarm", (0, 0), (w, -150), (hit, 100), (hit + hold, 95), (end, 0))
            .Rotate("front_forearm", (0, 0), (w, -30), (hit, 0), (hit + hold, 0), (end, 0))
            .Rotate("back_upperarm", (0, 0), (w, 30), (hit, -30), (end, 0))
            .Move("hip", (0, 0, 0), (w, -H * 0.03f, -H * 0.02f), (hit, H * 0.06f, -H * 0.03f), (hit + hold, H * 0.06f, -H * 0.03f), (end, 0, 0))
            .Rotate("front_thigh", (0, 0), (w, -10), (hit, 30), (end, 0))
            .Rotate("back_thigh", (0, 0), (w, 10), (hit, -25), (end, 0)), p, hit)
            .Add();
        t = T(p, 0.35f);
        // A quick recoil: the peak comes at a fifth of the time, 0.07 s at normal speed, and the
        // rest is a slow return to zero. Torso and hip move against the facing direction.
        new AnimationBuilder(d, "hurt", t)
            .Rotate("torso", (0, 0), (t * 0.2f, 16), (t, 0))
            .Rotate("head", (0, 0), (t * 0.2f, 14), (t, 0))
            .Move("hip", (0, 0, 0), (t * 0.2f, -H * 0.04f, 0), (t, 0, 0))
            .Rotate("front_upperarm", (0, 0), (t * 0.2f, 40), (t, 0))
            .Rotate("back_upperarm", (0, 0), (t * 0.2f, 50), (t, 0))
            .Add();
        t = T(p, 0.8f);
        // The set-up height of the hip, used to scale the final drop to the leg length. The index
        // is used unchecked, which relies on the core method having added "hip" beforehand.
        float hipY = d.Bones[d.FindBoneIndex("hip")].Y;
        // Turns the root, so the whole figure tips over backwards about ground level. The final
        // keys are not zero, so it stays down when played once. "land" comes at 70 percent, as the
        // turn reaches 88 of its 90 degrees.
        new AnimationBuilder(d, "dead", t)
            .Rotate("root", (0, 0), (t * 0.25f, 15), (t * 0.7f, 88), (t, 90))
            .Move("root", (0, 0, 0), (t * 0.7f, -H * 0.05f, -H * 0.02f), (t, -H * 0.06f, -hipY * 0.05f))
            .Rotate("head", (0, 0), (t * 0.7f, 20), (t, 15))
            .Rotate("front_upperarm", (0, 0), (t * 0.5f, 60), (t, 40))
            .Rotate("back_upperarm", (0, 0), (t * 0.5f, 80), (t, 60))
            .Rotate("front_shin", (0, 0), (t * 0.6f, -30), (t, -10))
            .Event(t * 0.7f, "land")
            .Add();
    }

    /// <summary>
    /// Keys a travelling wave down the scarf chain: <paramref name="droop"/> degrees of hang added to the first
    /// segment, <paramref name="amp"/> degrees of ripple growing towards the tip, seamless over the animation.
    /// </summary>
    public static void ScarfWave(SkeletonData d, string animation, int segments, float droop, float amp, float period)
    {
        // A missing animation or one without length is left alone; the length is a divisor below.
        if (!d.Animations.TryGetValue(animation, out var a) || a.Duration <= 0) return;
        float dur = a.Duration;
        // A whole number of waves must fit the animation, or the last key would not meet the
        // first. An attack of 0.83 s with a period of 0.2 gives 4.15, rounded to 4 waves; a very
        // short animation still gets one.
        int waves = Math.Max(1, (int)MathF.Round(dur / MathF.Max(0.05f, period)));
        // Six intervals per wave put a key at each 60 degrees of the sine, which the timeline then
        // joins with straight lines. The arrays below hold one more key than that to close the
        // loop.
        int keys = waves * 6;
        for (int i = 1; i <= segments; i++)
        {
            int bone = d.FindBoneIndex($"scarf{i}");
            if (bone < 0) continue;
            var tl = new RotateTimeline { Bone = bone, Times = new float[keys + 1], Angles = new float[keys + 1] };
            // Ripple strength rises along the chain: for four segments the factors are 0.75, 1,
            // 1.25 and 1.5.
            float grow = 0.5f + (float)i / segments;
            for (int k = 0; k <= keys; k++)
            {
                float t = dur * k / keys;
                tl.Times[k] = t;
                // The first segment takes the full droop and the others a tenth, since each
                // inherits the turn of those before it. Subtracting 0.9 radians per segment makes
                // each one lag behind its parent, so the wave runs to the tip. Idle starts segment
                // 1 of 4 at 60 + 6 * 0.75 * sin(-0.9), about 56.5 degrees.
                tl.Angles[k] = (i == 1 ? droop : droop * 0.1f) + amp * grow * MathF.Sin(MathF.Tau * waves * t / dur - i * 0.9f);
            }
            // RotateTimeline sets the bone's rotation outright, so two of them on one bone would
            // not add up; the later would win. Removing the old one lets the wave be keyed again
            // for the same animation.
            a.Timelines.RemoveAll(x => x is RotateTimeline r && r.Bone == bone);
            a.Timelines.Add(tl);
        }
    }

    /// <summary>
    /// One stride with both sides half a cycle apart: each back curve is the front one shifted by t
    /// / 2, so edit them in pairs. An arm swings against the leg on its side, and the hip rises
    /// twice per stride, at q and h + q. A walk with legSwing 26 folds the knee to -36.4 degrees.
    /// </summary>
    private static void Gait(SkeletonData d, string name, float t, float legSwing, float armSwing, float bob, float lean)
    {
        float h = t / 2, q = t / 4;
        new AnimationBuilder(d, name, t)
            .Move("hip", (0, 0, 0), (q, 0, bob), (h, 0, 0), (h + q, 0, bob), (t, 0, 0))
            .Rotate("torso", (0, lean), (t, lean))
            .Rotate("front_thigh", (0, legSwing), (h, -legSwing), (t, legSwing))
            .Rotate("back_thigh", (0, -legSwing), (h, legSwing), (t, -legSwing))
            .Rotate("front_shin", (0, -10), (q, -legSwing * 1.4f), (h, -5), (h + q, -8), (t, -10))
            .Rotate("back_shin", (0, -5), (q, -8), (h, -10), (h + q, -legSwing * 1.4f), (t, -5))
            .Rotate("front_upperarm", (0, -armSwing), (h, armSwing), (t, -armSwing))
            .Rotate("back_upperarm", (0, armSwing), (h, -armSwing), (t, armSwing))
            .Rotate("front_forearm", (0, 20), (h, 35), (t, 20))
            .Rotate("back_forearm", (0, 35), (h, 20), (t, 35))
            .Add();
    }

    // ---- giant --------------------------------------------------------------------------------------

    /// <summary>A heavy humanoid: wide body, belly and horn, slower timing, a long wind-up.</summary>
    public static SkeletonData Giant(RigParams p)
    {
        // Raises the widths to a giant's minimum before the core method reads them; larger values
        // are kept. RigParams is a class, so the caller's object keeps the raised values after the
        // call.
        p.BodyWidth = MathF.Max(p.BodyWidth, 0.4f);
        p.LimbWidth = MathF.Max(p.LimbWidth, 0.12f);
        return HumanoidCore(p, giant: true);
    }

    // ---- quadruped ----------------------------------------------------------------------------------

    public static SkeletonData Quadruped(RigParams p)
    {
        float H = p.Height;
        float leg = p.Limb * H * 0.5f, bodyLen = p.Body * H * 1.6f, head = p.Head * H, lw = p.LimbWidth * H, bw = p.BodyWidth * H;
        float ow = p.OutlineWidth * H / 1.6f;
        var pal = p.Palette;
        var d = new SkeletonData { Name = p.Name };
        d.AddBone("root", null);
        // Starts half a body length behind the root, so the body is centred over it. Its x runs
        // forward, unlike the humanoid torso, so offsets along x go from rump to chest.
        d.AddBone("body", "root", -bodyLen * 0.5f, leg * 2 + bw * 0.3f, 0, bodyLen);
        d.AddBone("neck", "body", bodyLen, bw * 0.2f, 35, head * 0.6f);
        // Cancels the neck's 35 degrees, so the head is level with the body while the neck slopes
        // up.
        d.AddBone("head", "neck", head * 0.6f, 0, -35, head);
        d.AddBone("tail", "body", 0, bw * 0.2f, 150, head);
        foreach (var (leg4, x) in new[] { ("front", bodyLen * 0.85f), ("hind", bodyLen * 0.15f) })
            foreach (var side in new[] { "back", "near" })
            {
                // Both legs of a pair share one joint position and differ only in name, colour and
                // keys, so at rest the near leg lies exactly over the back one.
                d.AddBone($"{leg4}_{side}_upper", "body", x, -bw * 0.2f, -90, leg);
                d.AddBone($"{leg4}_{side}_lower", $"{leg4}_{side}_upper", leg, 0, 0, leg);
            }
        var dark = Shade(pal.Body, 0.8f);
        foreach (var leg4 in new[] { "front", "hind" })
        {
            d.AddSlot($"{leg4}_back_upper", $"{leg4}_back_upper", Bar("upper", leg, lw * 1.2f, dark, OutlineOf(p, dark), ow));
            d.AddSlot($"{leg4}_back_lower", $"{leg4}_back_lower", Bar("lower", leg, lw, dark, OutlineOf(p, dark), ow));
        }
        d.AddSlot("tail", "tail", Bar("tail", head, lw * 1.1f, pal.Accent, OutlineOf(p, pal.Accent), ow));
        d.AddSlot("body", "body", new Attachment
        {
            Name = "body", Kind = AttachmentKind.RoundRect, X = bodyLen * 0.5f, Width = bodyLen * 1.1f, Height = bw, Radius = bw * 0.45f,
            Fill = pal.Body, Outline = OutlineOf(p, pal.Body), OutlineWidth = ow,
        });
        d.AddSlot("neck", "neck", Bar("neck", head * 0.6f, bw * 0.55f, pal.Body, OutlineOf(p, pal.Body), ow));
        d.AddSlot("head", "head", Oval("head", head * 0.45f, 0, head * 1.05f, head * 0.7f, pal.Body, OutlineOf(p, pal.Body), ow));
        d.AddSlot("snout", "head", Oval("snout", head * 0.9f, -head * 0.1f, head * 0.5f, head * 0.36f, pal.Face, OutlineOf(p, pal.Face), ow * 0.6f));
        d.AddSlot("ear", "head", Poly("ear", pal.Accent, OutlineOf(p, pal.Accent), ow,
            new Vector2(head * 0.1f, head * 0.2f), new Vector2(head * 0.2f, head * 0.65f), new Vector2(head * 0.45f, head * 0.25f)));
        d.AddSlot("eye", "head", Oval("eye", head * 0.55f, head * 0.1f, head * 0.14f, head * 0.14f, pal.Eye, Color.Transparent, 0));
        foreach (var leg4 in new[] { "front", "hind" })
        {
            d.AddSlot($"{leg4}_near_upper", $"{leg4}_near_upper", Bar("upper", leg, lw * 1.2f, pal.Body, OutlineOf(p, pal.Body), ow));
            d.AddSlot($"{leg4}_near_lower", $"{leg4}_near_lower", Bar("lower", leg, lw, pal.Body, OutlineOf(p, pal.Body), ow));
        }
        float t = T(p, 1.2f), bob = H * 0.015f;
        new AnimationBuilder(d, "idle", t)
            .Move("body", (0, 0, 0), (t / 2, 0, -bob), (t, 0, 0))
            .Rotate("neck", (0, 0), (t / 2, -4), (t, 0))
            .Rotate("tail", (0, 0), (t / 2, 12), (t, 0))
            .Add();
        QuadGait(d, "walk", T(p, 0.8f), 22, bob * 2);
        QuadGait(d, "run", T(p, 0.45f), 40, bob * 4);
        t = T(p, 0.4f);
        // Crouches with the nose slightly down until "takeoff" at 30 percent, then ends stretched:
        // nose up, front legs forward, hind legs back. As with the humanoid, those last keys are
        // the pose that is held.
        new AnimationBuilder(d, "jump", t)
            .Move("body", (0, 0, 0), (t * 0.3f, 0, -H * 0.06f), (t, 0, H * 0.02f))
            .Rotate("body", (0, 0), (t * 0.3f, -6), (t, 12))
            .Rotate("front_near_upper", (0, 0), (t * 0.3f, -20), (t, 50))
            .Rotate("front_back_upper", (0, 0), (t * 0.3f, -20), (t, 45))
            .Rotate("hind_near_upper", (0, 0), (t * 0.3f, 25), (t, -40))
            .Rotate("hind_back_upper", (0, 0), (t * 0.3f, 25), (t, -35))
            .Event(t * 0.3f, "takeoff")
            .Add();
        t = T(p, 0.6f);
        // Only the near legs are keyed. The back ones stay in their set-up pose, because
        // AnimationState resets the bones before applying its tracks.
        new AnimationBuilder(d, "fall", t)
            .Rotate("body", (0, -8), (t, -8))
            .Rotate("front_near_upper", (0, 30), (t / 2, 36), (t, 30))
            .Rotate("hind_near_upper", (0, -20), (t / 2, -26), (t, -20))
            .Add();
        float w = T(p, p.Windup), s = T(p, p.Strike), hold = T(p, p.Hold), rec = T(p, p.Recover);
        float hit = w + s, end = hit + hold + rec;
        // Draws back by 8 percent of the height, lunges 15 percent forward by the hit and stays
        // there through the hold. The neck rises in the wind-up and snaps down at the strike.
        Strike(new AnimationBuilder(d, "attack", end)
            .Move("body", (0, 0, 0), (w, -H * 0.08f, -H * 0.03f), (hit, H * 0.15f, 0), (hit + hold, H * 0.15f, 0), (end, 0, 0))
            .Rotate("neck", (0, 0), (w, 20), (hit, -25), (hit + hold, -25), (end, 0))
            .Rotate("head", (0, 0), (w, 10), (hit, -15), (end, 0))
            .Rotate("front_near_upper", (0, 0), (w, -15), (hit, 35), (end, 0))
            .Rotate("hind_near_upper", (0, 0), (w, 20), (hit, -30), (end, 0)), p, hit)
            .Add();
        t = T(p, 0.35f);
        new AnimationBuilder(d, "hurt", t)
            .Rotate("body", (0, 0), (t * 0.2f, 8), (t, 0))
            .Move("body", (0, 0, 0), (t * 0.2f, -H * 0.05f, 0), (t, 0, 0))
            .Rotate("neck", (0, 0), (t * 0.2f, 20), (t, 0))
            .Add();
        t = T(p, 0.8f);
        // Rolls onto its back. Turning the root by 180 degrees puts the body below ground level,
        // so the root is lifted as well: with the defaults the body joint goes from 0.806 above
        // the root to 0.806 below it, and the lift of 0.8 brings it back to about zero.
        new AnimationBuilder(d, "dead", t)
            .Rotate("root", (0, 0), (t * 0.6f, -170), (t, -180))
            .Move("root", (0, 0, 0), (t * 0.6f, 0, H * 0.55f), (t, 0, H * 0.5f))
            .Event(t * 0.6f, "land")
            .Add();
        Finish(d, p);
        return d;
    }

    /// <summary>
    /// Legs move in diagonal pairs: front near with hind back, front back with hind near. Only the
    /// near lower legs bend, half a cycle apart. The body rises twice per cycle.
    /// </summary>
    private static void QuadGait(SkeletonData d, string name, float t, float swing, float bob)
    {
        float h = t / 2, q = t / 4;
        new AnimationBuilder(d, name, t)
            .Move("body", (0, 0, 0), (q, 0, bob), (h, 0, 0), (h + q, 0, bob), (t, 0, 0))
            .Rotate("front_near_upper", (0, swing), (h, -swing), (t, swing))
            .Rotate("front_back_upper", (0, -swing), (h, swing), (t, -swing))
            .Rotate("hind_near_upper", (0, -swing), (h, swing), (t, -swing))
            .Rotate("hind_back_upper", (0, swing), (h, -swing), (t, swing))
            .Rotate("front_near_lower", (0, 0), (q, 20), (h, 0), (t, 0))
            .Rotate("hind_near_lower", (0, 0), (h, 0), (h + q, 20), (t, 0))
            .Rotate("tail", (0, -6), (h, 6), (t, -6))
            .Add();
    }

    // ---- flyer ----------------------------------------------------------------------------------------

    public static SkeletonData Flyer(RigParams p)
    {
        float H = p.Height;
        float body = p.Body * H, head = p.Head * H, wing = p.Limb * H * 0.9f, bw = p.BodyWidth * H;
        float ow = p.OutlineWidth * H / 1.6f;
        var pal = p.Palette;
        var d = new SkeletonData { Name = p.Name };
        d.AddBone("root", null);
        // Hangs in the air at half the height with the root left on the ground, so flight motion
        // is keyed on the body.
        d.AddBone("body", "root", 0, H * 0.5f, 0, body);
        d.AddBone("head", "body", body * 0.5f, bw * 0.3f, 0, head);
        d.AddBone("back_wing", "body", body * 0.1f, bw * 0.3f, 110, wing);
        d.AddBone("front_wing", "body", body * 0.05f, bw * 0.3f, 100, wing);
        d.AddBone("tail", "body", -body * 0.5f, 0, 180, head * 0.8f);
        d.AddBone("claws", "body", 0, -bw * 0.45f, -90, head * 0.5f);
        var dark = Shade(pal.Accent, 0.8f);
        // The points run along the wing bone's x from the root edge to the tip at len and back.
        // The root edge is 0.4 of the body width across, taken from the enclosing method.
        Vector2[] WingShape(float len) => new[]
        {
            new Vector2(0, -bw * 0.2f), new Vector2(len * 0.55f, -len * 0.3f), new Vector2(len, -len * 0.1f),
            new Vector2(len * 0.75f, len * 0.08f), new Vector2(len * 0.45f, len * 0.02f), new Vector2(0, bw * 0.2f),
        };
        d.AddSlot("back_wing", "back_wing", Poly("wing", dark, OutlineOf(p, dark), ow, WingShape(wing)));
        d.AddSlot("tail", "tail", Poly("tail", pal.Accent, OutlineOf(p, pal.Accent), ow,
            new Vector2(0, -bw * 0.15f), new Vector2(head * 0.8f, -head * 0.3f), new Vector2(head * 0.8f, head * 0.3f), new Vector2(0, bw * 0.15f)));
        d.AddSlot("claws", "claws", Bar("claws", head * 0.5f, bw * 0.18f, pal.Face, OutlineOf(p, pal.Face), ow));
        d.AddSlot("body", "body", Oval("body", 0, 0, body * 1.1f, bw, pal.Body, OutlineOf(p, pal.Body), ow));
        d.AddSlot("head", "head", Oval("head", head * 0.3f, 0, head, head * 0.9f, pal.Body, OutlineOf(p, pal.Body), ow));
        d.AddSlot("beak", "head", Poly("beak", pal.Face, OutlineOf(p, pal.Face), ow,
            new Vector2(head * 0.7f, head * 0.12f), new Vector2(head * 1.15f, -head * 0.05f), new Vector2(head * 0.7f, -head * 0.2f)));
        d.AddSlot("eye", "head", Oval("eye", head * 0.45f, head * 0.12f, head * 0.18f, head * 0.18f, pal.Eye, Color.Transparent, 0));
        d.AddSlot("front_wing", "front_wing", Poly("wing", pal.Accent, OutlineOf(p, pal.Accent), ow, WingShape(wing)));
        float t = T(p, 0.5f), bob = H * 0.05f;
        // A flyer has no steps, so walk and run are wing beats too: shorter and wider, with less
        // bobbing, the faster it moves.
        Flap(d, "idle", t, 40, bob);
        Flap(d, "walk", T(p, 0.35f), 50, bob * 0.6f);
        Flap(d, "run", T(p, 0.25f), 55, bob * 0.4f);
        t = T(p, 0.4f);
        // Beats the wings down while the body dips, then lifts both and ends with the body raised
        // by bob.
        new AnimationBuilder(d, "jump", t)
            .Rotate("front_wing", (0, 0), (t * 0.5f, -70), (t, 20)).Rotate("back_wing", (0, 0), (t * 0.5f, -60), (t, 20))
            .Move("body", (0, 0, 0), (t * 0.5f, 0, -bob), (t, 0, bob))
            .Add();
        t = T(p, 0.6f);
        new AnimationBuilder(d, "fall", t)
            .Rotate("front_wing", (0, 40), (t / 2, 50), (t, 40)).Rotate("back_wing", (0, 40), (t / 2, 50), (t, 40))
            .Rotate("body", (0, -10), (t, -10))
            .Add();
        float w = T(p, p.Windup), s = T(p, p.Strike), hold = T(p, p.Hold), rec = T(p, p.Recover);
        float hit = w + s, end = hit + hold + rec;
        // Climbs back to 0.62 of the height in the wind-up, then dives to 0.35 at the hit with
        // nose down and claws swung forward.
        Strike(new AnimationBuilder(d, "attack", end)
            .Move("body", (0, 0, 0), (w, -H * 0.1f, H * 0.12f), (hit, H * 0.3f, -H * 0.15f), (hit + hold, H * 0.3f, -H * 0.15f), (end, 0, 0))
            .Rotate("body", (0, 0), (w, 15), (hit, -30), (hit + hold, -30), (end, 0))
            .Rotate("front_wing", (0, 0), (w, 45), (hit, -20), (end, 0)).Rotate("back_wing", (0, 0), (w, 45), (hit, -20), (end, 0))
            .Rotate("claws", (0, 0), (w, -20), (hit, 40), (end, 0)), p, hit)
            .Add();
        t = T(p, 0.35f);
        new AnimationBuilder(d, "hurt", t)
            .Rotate("body", (0, 0), (t * 0.2f, 25), (t, 0))
            .Move("body", (0, 0, 0), (t * 0.2f, -H * 0.06f, H * 0.03f), (t, 0, 0))
            .Add();
        t = T(p, 0.8f);
        // Drops the body by 0.45 of the height from its 0.5, leaving it just above the ground. The
        // key at 160 also settles the direction of the roll: a single step from 0 to 180 would be
        // wrapped to -180 and turn the other way.
        new AnimationBuilder(d, "dead", t)
            .Rotate("body", (0, 0), (t * 0.7f, 160), (t, 180))
            .Move("body", (0, 0, 0), (t * 0.7f, 0, -H * 0.45f), (t, 0, -H * 0.45f))
            .Rotate("front_wing", (0, 0), (t, -40)).Rotate("back_wing", (0, 0), (t, -30))
            .Event(t * 0.7f, "land")
            .Add();
        Finish(d, p);
        return d;
    }

    /// <summary>
    /// The body is lowest with the wings up and highest with them down, as if lifted by the beat.
    /// The back wing swings 10 percent less than the front one so that it does not copy it exactly.
    /// </summary>
    private static void Flap(SkeletonData d, string name, float t, float amp, float bob)
    {
        float h = t / 2;
        new AnimationBuilder(d, name, t)
            .Rotate("front_wing", (0, amp), (h, -amp), (t, amp))
            .Rotate("back_wing", (0, amp * 0.9f), (h, -amp * 0.9f), (t, amp * 0.9f))
            .Move("body", (0, 0, -bob * 0.5f), (h, 0, bob * 0.5f), (t, 0, -bob * 0.5f))
            .Rotate("tail", (0, -5), (h, 5), (t, -5))
            .Add();
    }

    // ---- plant ----------------------------------------------------------------------------------------

    public static SkeletonData Plant(RigParams p)
    {
        float H = p.Height;
        // The Body fraction is the length of one stem segment, not of the whole stem. The three
        // segments add up to 2.6 times it, 1.41 with the defaults at height 1.6.
        float stem = p.Body * H, head = p.Head * H * 1.4f, lw = p.LimbWidth * H, leaf = p.Limb * H * 0.5f;
        float ow = p.OutlineWidth * H / 1.6f;
        var pal = p.Palette;
        var d = new SkeletonData { Name = p.Name };
        d.AddBone("root", null);
        d.AddBone("stem1", "root", 0, 0, 90, stem);
        d.AddBone("stem2", "stem1", stem, 0, -10, stem);
        d.AddBone("stem3", "stem2", stem, 0, -15, stem * 0.6f);
        // The angles from the ground up, 90 - 10 - 15 - 65, add up to zero, so the head looks
        // level along +x. Bending a stem segment means adjusting this one too.
        d.AddBone("head", "stem3", stem * 0.6f, 0, -65, head);
        d.AddBone("jaw_top", "head", head * 0.1f, head * 0.05f, 15, head);
        d.AddBone("jaw_bottom", "head", head * 0.1f, -head * 0.05f, -15, head);
        d.AddBone("leaf_left", "stem1", stem * 0.3f, 0, 60, leaf);
        d.AddBone("leaf_right", "stem1", stem * 0.4f, 0, -60, leaf);
        Vector2[] LeafShape(float len, float wid) => new[] { new Vector2(0, 0), new Vector2(len * 0.5f, wid), new Vector2(len, 0), new Vector2(len * 0.5f, -wid) };
        // One outline serves both jaws: sign 1 places it above the bone's x axis and -1 mirrors it
        // below.
        Vector2[] Jaw(float len, float sign) => new[]
        {
            new Vector2(0, 0), new Vector2(len, sign * len * 0.05f), new Vector2(len * 0.85f, sign * len * 0.35f), new Vector2(len * 0.2f, sign * len * 0.4f),
        };
        var dark = Shade(pal.Body, 0.75f);
        d.AddSlot("leaf_left", "leaf_left", Poly("leaf", dark, OutlineOf(p, dark), ow, LeafShape(leaf, leaf * 0.3f)));
        d.AddSlot("stem1", "stem1", Bar("stem", stem, lw * 1.4f, pal.Body, OutlineOf(p, pal.Body), ow));
        d.AddSlot("stem2", "stem2", Bar("stem", stem, lw * 1.2f, pal.Body, OutlineOf(p, pal.Body), ow));
        d.AddSlot("stem3", "stem3", Bar("stem", stem * 0.6f, lw, pal.Body, OutlineOf(p, pal.Body), ow));
        d.AddSlot("leaf_right", "leaf_right", Poly("leaf", pal.Body, OutlineOf(p, pal.Body), ow, LeafShape(leaf, leaf * 0.3f)));
        d.AddSlot("jaw_bottom", "jaw_bottom", Poly("jaw", pal.Accent, OutlineOf(p, pal.Accent), ow, Jaw(head, -1)));
        d.AddSlot("mouth", "head", Oval("mouth", head * 0.45f, 0, head * 0.7f, head * 0.3f, Shade(pal.Accent, 0.4f), Color.Transparent, 0));
        d.AddSlot("jaw_top", "jaw_top", Poly("jaw", pal.Accent, OutlineOf(p, pal.Accent), ow, Jaw(head, 1)));
        // Teeth and eye sit on the upper jaw's bone and not on the head, so they move with it when
        // the mouth opens.
        d.AddSlot("teeth", "jaw_top", Poly("teeth", pal.Face, OutlineOf(p, pal.Face), ow * 0.5f,
            new Vector2(head * 0.3f, 0), new Vector2(head * 0.4f, -head * 0.12f), new Vector2(head * 0.5f, 0), new Vector2(head * 0.6f, -head * 0.12f), new Vector2(head * 0.7f, 0)));
        d.AddSlot("eye", "jaw_top", Oval("eye", head * 0.35f, head * 0.25f, head * 0.14f, head * 0.14f, pal.Eye, Color.Transparent, 0));
        float t = T(p, 1.6f);
        // The stem segments turn against each other, 4, -5 and 6, so the head sways little
        // although the stem bends. The jaws open by equal and opposite angles.
        new AnimationBuilder(d, "idle", t)
            .Rotate("stem1", (0, 0), (t / 2, 4), (t, 0)).Rotate("stem2", (0, 0), (t / 2, -5), (t, 0)).Rotate("stem3", (0, 0), (t / 2, 6), (t, 0))
            .Rotate("jaw_top", (0, 0), (t / 2, 6), (t, 0)).Rotate("jaw_bottom", (0, 0), (t / 2, -6), (t, 0))
            .Rotate("leaf_left", (0, 0), (t / 2, 8), (t, 0)).Rotate("leaf_right", (0, 0), (t / 2, -8), (t, 0))
            .Add();
        t = T(p, 1.0f);
        foreach (var n in new[] { "walk", "run" })
            new AnimationBuilder(d, n, n == "run" ? t * 0.6f : t)
                .Rotate("stem1", (0, -6), (t / 2, 6), (t, -6)).Rotate("stem2", (0, 8), (t / 2, -8), (t, 8))
                .Rotate("head", (0, 0), (t / 2, 8), (t, 0))
                .Add();
        t = T(p, 0.4f);
        // The stem's x runs along its length, so the first factor squeezes it to 0.8 and then
        // stretches it to 1.15 while its thickness stays the same.
        new AnimationBuilder(d, "jump", t).Scale("stem1", (0, 1, 1), (t * 0.4f, 0.8f, 1), (t, 1.15f, 1)).Add();
        new AnimationBuilder(d, "fall", t).Scale("stem1", (0, 1.1f, 1), (t, 1.1f, 1)).Add();
        float w = T(p, p.Windup), s = T(p, p.Strike), hold = T(p, p.Hold), rec = T(p, p.Recover);
        float hit = w + s, end = hit + hold + rec;
        // The jaws open by 35 degrees each in the wind-up and are back at zero on the hit, so the
        // bite closes as the strike events fire. The hold key keeps them shut.
        Strike(new AnimationBuilder(d, "attack", end)
            .Rotate("stem1", (0, 0), (w, 18), (hit, -25), (hit + hold, -25), (end, 0))
            .Rotate("stem2", (0, 0), (w, 12), (hit, -20), (end, 0))
            .Rotate("stem3", (0, 0), (w, 10), (hit, 30), (end, 0))
            .Rotate("jaw_top", (0, 0), (w, 35), (hit, 0), (hit + hold, 0), (end, 0))
            .Rotate("jaw_bottom", (0, 0), (w, -35), (hit, 0), (hit + hold, 0), (end, 0)), p, hit)
            .Add();
        t = T(p, 0.35f);
        new AnimationBuilder(d, "hurt", t).Rotate("stem1", (0, 0), (t * 0.2f, 15), (t, 0)).Rotate("stem2", (0, 0), (t * 0.2f, 12), (t, 0)).Add();
        t = T(p, 0.9f);
        // Lays the stem down backwards: the first segment ends at 90 + 80 = 170 degrees and the
        // second at 170 - 10 + 35 = 195, while the head shrinks to 0.7 over the whole time.
        new AnimationBuilder(d, "dead", t)
            .Rotate("stem1", (0, 0), (t * 0.7f, 70), (t, 80))
            .Rotate("stem2", (0, 0), (t * 0.7f, 30), (t, 35))
            .Scale("head", (0, 1, 1), (t, 0.7f, 0.7f))
            .Event(t * 0.7f, "land")
            .Add();
        Finish(d, p);
        return d;
    }
}
