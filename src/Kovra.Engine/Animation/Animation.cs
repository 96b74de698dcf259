using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Keyed changes over time. Values interpolate linearly between keys; attachments step.</summary>
public abstract class Timeline
{
    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times = Array.Empty<float>();

    public int KeyCount => Times.Length;

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>Index of the last key at or before <paramref name="time"/> (-1 before the first).</summary>
    protected int KeyAt(float time)
    {
        var t = Times;
        if (t.Length == 0 || time < t[0]) return -1;
        int lo = 0, hi = t.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Key index and blend towards the next key at <paramref name="time"/>.</summary>
    protected void Locate(float time, out int key, out float blend)
    {
        key = KeyAt(time);
        if (key < 0) { key = 0; blend = 0; return; }
        if (key >= Times.Length - 1) { blend = 0; return; }
        float span = Times[key + 1] - Times[key];
        blend = span <= 0 ? 1 : (time - Times[key]) / span;
    }
}

public abstract class BoneTimeline : Timeline
{
    public int Bone;
}

/// <summary>Bone rotation relative to its set-up rotation, in degrees; interpolates the short way round.</summary>
public sealed class RotateTimeline : BoneTimeline
{
    public float[] Angles = Array.Empty<float>();

    public override void Apply(Skeleton skeleton, float time)
    {
        if (Times.Length == 0) return;
        Locate(time, out int k, out float t);
        float a = Angles[k];
        if (t > 0)
        {
            float d = Angles[k + 1] - a;
            d -= MathF.Floor((d + 180f) / 360f) * 360f;    // into [-180, 180)
            a += d * t;
        }
        var bone = skeleton.Bones[Bone];
        bone.Rotation = bone.Data.Rotation + a;
    }
}

/// <summary>Bone offset added to its set-up position.</summary>
public sealed class TranslateTimeline : BoneTimeline
{
    public Vector2[] Values = Array.Empty<Vector2>();

    public override void Apply(Skeleton skeleton, float time)
    {
        if (Times.Length == 0) return;
        Locate(time, out int k, out float t);
        var v = t > 0 ? Vector2.Lerp(Values[k], Values[k + 1], t) : Values[k];
        var bone = skeleton.Bones[Bone];
        bone.X = bone.Data.X + v.X;
        bone.Y = bone.Data.Y + v.Y;
    }
}

/// <summary>Bone scale multiplying its set-up scale.</summary>
public sealed class ScaleTimeline : BoneTimeline
{
    public Vector2[] Values = Array.Empty<Vector2>();

    public override void Apply(Skeleton skeleton, float time)
    {
        if (Times.Length == 0) return;
        Locate(time, out int k, out float t);
        var v = t > 0 ? Vector2.Lerp(Values[k], Values[k + 1], t) : Values[k];
        var bone = skeleton.Bones[Bone];
        bone.ScaleX = bone.Data.ScaleX * v.X;
        bone.ScaleY = bone.Data.ScaleY * v.Y;
    }
}

public abstract class SlotTimeline : Timeline
{
    public int Slot;
}

/// <summary>Slot colour (absolute).</summary>
public sealed class ColorTimeline : SlotTimeline
{
    public Color[] Colors = Array.Empty<Color>();

    public override void Apply(Skeleton skeleton, float time)
    {
        if (Times.Length == 0) return;
        Locate(time, out int k, out float t);
        skeleton.Slots[Slot].Color = t > 0 ? Color.Lerp(Colors[k], Colors[k + 1], t) : Colors[k];
    }
}

/// <summary>Slot attachment by name (null hides the slot); steps from key to key.</summary>
public sealed class AttachmentTimeline : SlotTimeline
{
    public string?[] Names = Array.Empty<string?>();

    public override void Apply(Skeleton skeleton, float time)
    {
        int k = KeyAt(time);
        if (k < 0) return;
        skeleton.SetAttachment(Slot, Names[k]);
    }
}

/// <summary>A named, keyed motion of a rig.</summary>
public sealed class Animation
{
    public string Name;
    public float Duration;
    public readonly List<Timeline> Timelines = new();
    /// <summary>Events in time order.</summary>
    public readonly List<AnimationEvent> Events = new();

    public Animation(string name, float duration = 0) { Name = name; Duration = duration; }

    public void Apply(Skeleton skeleton, float time)
    {
        for (int i = 0; i < Timelines.Count; i++) Timelines[i].Apply(skeleton, time);
    }

    /// <summary>Sorts the events by time (stable) and stretches the duration over every key and event.</summary>
    public void Normalise()
    {
        float last = 0;
        foreach (var t in Timelines) if (t.Times.Length > 0) last = MathF.Max(last, t.Times[^1]);
        foreach (var e in Events) last = MathF.Max(last, e.Time);
        if (Duration < last) Duration = last;
        if (Events.Count > 1)
        {
            var sorted = new List<AnimationEvent>(Events);
            var ordered = sorted.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToList();
            Events.Clear();
            Events.AddRange(ordered);
        }
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
