/*
 * Collects keyed timelines and events into a new Animation through chained calls, then stores it
 * in a rig. Bone and slot names are turned into indices at each call, so the rig's bones and slots
 * must exist before they are keyed. Each list of tuples is split into parallel arrays that the
 * timelines read by key index. Nothing reaches the rig until Add runs, so it closes the chain.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Keys an animation in code: <c>new AnimationBuilder(rig, "idle", 1.2f).Rotate("head", (0, 0), (0.6f, 4), (1.2f, 0)).Add()</c>.</summary>
public sealed class AnimationBuilder
{
    private readonly SkeletonData _data;
    private readonly Animation _anim;

    public AnimationBuilder(SkeletonData data, string name, float duration)
    {
        _data = data;
        _anim = new Animation(name, duration);
    }

    /// <summary>
    /// Keys must be given in ascending time: they are stored as passed, and KeyAt finds them by
    /// binary search.
    /// </summary>
    public AnimationBuilder Rotate(string bone, params (float t, float angle)[] keys)
    {
        int b = Bone(bone);
        if (b >= 0) _anim.Timelines.Add(new RotateTimeline { Bone = b, Times = keys.Select(k => k.t).ToArray(), Angles = keys.Select(k => k.angle).ToArray() });
        return this;
    }

    public AnimationBuilder Move(string bone, params (float t, float x, float y)[] keys)
    {
        int b = Bone(bone);
        if (b >= 0) _anim.Timelines.Add(new TranslateTimeline { Bone = b, Times = keys.Select(k => k.t).ToArray(), Values = keys.Select(k => new Vector2(k.x, k.y)).ToArray() });
        return this;
    }

    public AnimationBuilder Scale(string bone, params (float t, float x, float y)[] keys)
    {
        int b = Bone(bone);
        if (b >= 0) _anim.Timelines.Add(new ScaleTimeline { Bone = b, Times = keys.Select(k => k.t).ToArray(), Values = keys.Select(k => new Vector2(k.x, k.y)).ToArray() });
        return this;
    }

    public AnimationBuilder Tint(string slot, params (float t, Color c)[] keys)
    {
        int s = _data.FindSlotIndex(slot);
        // An unknown slot adds no timeline and the chain simply goes on.
        if (s >= 0) _anim.Timelines.Add(new ColorTimeline { Slot = s, Times = keys.Select(k => k.t).ToArray(), Colors = keys.Select(k => k.c).ToArray() });
        return this;
    }

    public AnimationBuilder Attach(string slot, params (float t, string? name)[] keys)
    {
        int s = _data.FindSlotIndex(slot);
        if (s >= 0) _anim.Timelines.Add(new AttachmentTimeline { Slot = s, Times = keys.Select(k => k.t).ToArray(), Names = keys.Select(k => k.name).ToArray() });
        return this;
    }

    public AnimationBuilder Event(float t, string name, int i = 0, float f = 0, string? s = null)
    {
        _anim.Events.Add(new AnimationEvent { Time = t, Name = name, Int = i, Float = f, String = s });
        return this;
    }

    /// <summary>Finishes the animation and adds it to the rig.</summary>
    public Animation Add()
    {
        // Normalising first puts the events in time order, which Fire relies on to stop early, and
        // lengthens the duration if a key or event lies beyond it.
        _anim.Normalise();
        _data.AddAnimation(_anim);
        return _anim;
    }

    private int Bone(string name)
    {
        int b = _data.FindBoneIndex(name);
        if (b < 0) Log.Once($"build:{_data.Name}:{name}", $"Rig '{_data.Name}' has no bone '{name}' to key");
        return b;
    }
}
