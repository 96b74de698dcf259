/*
 * Pins down the rig text format and the rigs that are built in or shipped as content. A skeleton
 * written by RigJson.Write and read by RigJson.Read must come back the same, and bad input must
 * give null with a reason instead of an exception. Read returns its reason through an out
 * parameter, while Load takes a path and reports through Log, so tests of loading collect log
 * messages in a list. Those tests create a GameHost first and then add their sink.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class RigJsonTests
{
    [Fact]
    public void Round_trip_keeps_bones_slots_skins_animations_and_events()
    {
        var src = AnimTestRig.Make();
        // Slot 0 gets a polygon and slot 1 an image, so that a point list with its colours and a
        // texture rectangle both pass through the writer and the reader.
        src.DefaultSkin.SetAttachment(0, new Attachment
        {
            Name = "poly", Kind = AttachmentKind.Polygon, Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1.25f) },
            Fill = new Color(10, 20, 30, 40), Outline = Color.Black, OutlineWidth = 0.03f,
        });
        src.DefaultSkin.SetAttachment(1, new Attachment { Name = "img", Kind = AttachmentKind.Image, TextureId = 3, Source = new Rectangle(1, 2, 30, 40), Width = 1, Height = 1 });
        var json = RigJson.Write(src);
        var back = RigJson.Read(json, out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        // Writing the result again catches a field that Write emits but Read drops or alters. A
        // field that Write itself left out would slip through here, which is why single values are
        // compared below as well.
        Assert.Equal(RigJson.Write(back!), json);
        // Tuples compare by value and sequences in order, so this holds the bone order fixed too.
        Assert.Equal(src.Bones.Select(b => (b.Name, b.Parent, b.X, b.Length)), back!.Bones.Select(b => (b.Name, b.Parent, b.X, b.Length)));
        // When the skin has no colour for slot 0 the default colour is compared instead, which is
        // not red, so a lost entry fails the test.
        Assert.Equal(Color.Red, back.FindSkin("red")!.TryGetColor(0, out var c) ? c : default);
        var poly = back.DefaultSkin.GetAttachment(0, "poly")!;
        Assert.Equal(new Color(10, 20, 30, 40), poly.Fill);
        Assert.Equal(1.25f, poly.Points![2].Y);
        Assert.Equal(new Rectangle(1, 2, 30, 40), back.DefaultSkin.GetAttachment(1, "img")!.Source);
        var hit = back.Animations["attack"].Events.Single();
        Assert.Equal(("hit", 0.3f, 7, 1.5f, "slash"), (hit.Name, hit.Time, hit.Int, hit.Float, hit.String));
        // Sorting both sides makes this a comparison of the sets of names, whatever order the keys
        // are enumerated in.
        Assert.Equal(src.Animations.Keys.OrderBy(k => k), back.Animations.Keys.OrderBy(k => k));
    }

    /// <summary>
    /// The cases run from the outside in: no text, text that is not JSON, a root that is an array,
    /// no bones, an unknown parent, a bone name used twice, a slot on an unknown bone, a string
    /// where a number belongs, a colour with only two digits, an unknown attachment type, and key
    /// times that go back from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"bones\": []}")]
    [InlineData("{\"bones\": [{\"name\": \"a\", \"parent\": \"missing\"}]}")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}, {\"name\": \"a\"}]}")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"slots\": [{\"name\": \"s\", \"bone\": \"b\"}]}")]
    [InlineData("{\"bones\": [{\"name\": \"a\", \"x\": \"far\"}]}")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"slots\": [{\"name\": \"s\", \"bone\": \"a\", \"color\": \"#12\"}]}")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"slots\": [{\"name\": \"s\", \"bone\": \"a\"}], \"skins\": [{\"name\": \"default\", \"attachments\": {\"s\": {\"x\": {\"type\": \"blob\"}}}}]}")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"bones\": {\"a\": {\"rotate\": [{\"time\": 1}, {\"time\": 0}]}}}}}")]
    public void Malformed_rig_gives_null_and_a_reason_without_throwing(string json)
    {
        var d = RigJson.Read(json, out var error);
        Assert.Null(d);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Malformed_rig_file_is_logged_and_yields_nothing()
    {
        using var host = new GameHost();
        var logs = new List<string>();
        Log.AddSink((_, m) => logs.Add(m));
        var path = Path.Combine(Path.GetTempPath(), $"rig-{Guid.NewGuid():N}.json");
        // The text ends right after a property name, so the parser runs out of input in the middle
        // of a bone.
        File.WriteAllText(path, "{ \"bones\": [ { \"name\": ");
        try
        {
            Assert.Null(RigJson.Load(path));
            Assert.Null(RigJson.Load(path + ".missing"));
        }
        finally { File.Delete(path); }
        // One message for each Load call: the cut-off file and the path that does not exist. A
        // call that reported twice would fail here too.
        Assert.Equal(2, logs.Count);
    }

    [Fact]
    public void Timeline_for_an_unknown_bone_is_skipped_not_fatal()
    {
        using var host = new GameHost();
        // The timeline names bone "zz" while the rig has only "a". Unlike a slot on an unknown
        // bone, which rejects the whole rig, this drops the timeline and keeps animation "x" with
        // nothing in it.
        var d = RigJson.Read("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"duration\": 1, \"bones\": {\"zz\": {\"rotate\": [{\"time\": 0, \"angle\": 1}]}}}}}", out _);
        Assert.NotNull(d);
        Assert.Empty(d!.Animations["x"].Timelines);
    }

    [Theory]
    [InlineData(RigArchetype.Humanoid)]
    [InlineData(RigArchetype.Quadruped)]
    [InlineData(RigArchetype.Flyer)]
    [InlineData(RigArchetype.Plant)]
    [InlineData(RigArchetype.Giant)]
    public void Archetypes_have_the_standard_animations_and_a_strike_event(RigArchetype kind)
    {
        using var host = new GameHost();
        var logs = new List<string>();
        Log.AddSink((_, m) => logs.Add(m));
        // A speed other than 1 makes the division in the strike check below matter, and the alias
        // makes the same attack reachable under the key "Attack".
        var p = new RigParams { Name = kind.ToString(), Speed = 1.5f, Aliases = new() { ["Attack"] = "attack" } };
        var d = RigArchetypes.Build(kind, p);
        Assert.Empty(logs);     // every keyed bone exists
        foreach (var n in RigArchetypes.StandardAnimations) Assert.True(d.Animations.ContainsKey(n), n);
        var attack = d.Animations["Attack"];
        // Events named "attack" and "hit" may both be present, but they must share one time:
        // Distinct folds equal times together, and Single throws when two times or none remain.
        var strike = attack.Events.Where(e => e.Name is "attack" or "hit").Select(e => e.Time).Distinct().Single();
        // Speed shortens the strike time as well as the animation. At speed 1.5, a windup and
        // strike of 0.3 s in total would put the event at 0.2 s.
        Assert.Equal((p.Windup + p.Strike) / p.Speed, strike, 3);
        Assert.True(strike > 0 && strike < attack.Duration);
        // it survives the file format and draws something
        var back = RigJson.Read(RigJson.Write(d), out var error);
        Assert.Null(error);
        var sk = new Skeleton(back!);
        // A new skeleton must already show its attachments, with no skin or animation applied by
        // the caller.
        Assert.True(sk.Slots.Count(s => s.Attachment is not null) >= 5);
    }

    [Fact]
    public void Hero_rig_in_content_loads_with_its_animations_and_skins()
    {
        using var host = new GameHost();
        var logs = new List<string>();
        Log.AddSink((_, m) => logs.Add(m));
        // The host runs with its default options here, so the rig has to be found under the
        // default content root.
        var d = host.GetModule<AnimationModule>().GetRig("hero");
        Assert.NotNull(d);
        Assert.Empty(logs);
        foreach (var n in new[] { "idle", "run", "attack", "death", "bamtuong", "jumpUp", "inAir", "jumpDown", "jumpUp2", "invi", "victory1" })
            Assert.True(d!.Animations.ContainsKey(n), n);
        foreach (var s in new[] { "skin01", "skin02", "skin03" }) Assert.NotNull(d!.FindSkin(s));
        Assert.True(d!.FindBoneIndex("scarf4") >= 0);
    }
}
