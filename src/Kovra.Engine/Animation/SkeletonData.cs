using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Set-up pose of one bone. Bones are stored parents first.</summary>
public sealed class BoneData
{
    public string Name = "";
    public int Index;
    /// <summary>Index of the parent bone, -1 for a root.</summary>
    public int Parent = -1;
    public float X, Y;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
    public float ScaleX = 1, ScaleY = 1;
    public float Length;
}

public enum AttachmentKind : byte { Rect, RoundRect, Ellipse, Polygon, Line, Image }

/// <summary>
/// A flat shape hung on a slot's bone. Rectangles, ellipses and images are centred on (X, Y) in the bone's space
/// and turned by <see cref="Rotation"/>; polygons and lines use <see cref="Points"/> in the same offset space.
/// </summary>
public sealed class Attachment
{
    public string Name = "";
    public AttachmentKind Kind;
    public float X, Y, Rotation;
    public float Width, Height, Radius;
    public Vector2[]? Points;
    public Color Fill = Color.White;
    public Color Outline = Color.Transparent;
    public float OutlineWidth;
    public int TextureId;
    public Rectangle Source;

    public Attachment Clone()
    {
        var a = (Attachment)MemberwiseClone();
        if (Points is not null) a.Points = (Vector2[])Points.Clone();
        return a;
    }
}

/// <summary>Set-up state of a slot: which bone carries it, its colour and attachment. Slot order is draw order.</summary>
public sealed class SlotData
{
    public string Name = "";
    public int Index;
    public int Bone;
    public Color Color = Color.White;
    public string? Attachment;
}

/// <summary>A named set of attachments (by slot and attachment name) and slot colours.</summary>
public sealed class Skin
{
    public string Name;
    private readonly Dictionary<(int slot, string name), Attachment> _attachments = new();
    private readonly Dictionary<int, Color> _colors = new();

    public Skin(string name) { Name = name; }

    public void SetAttachment(int slot, Attachment attachment) => _attachments[(slot, attachment.Name)] = attachment;
    public Attachment? GetAttachment(int slot, string name) => _attachments.TryGetValue((slot, name), out var a) ? a : null;
    public void SetColor(int slot, Color color) => _colors[slot] = color;
    public bool TryGetColor(int slot, out Color color) => _colors.TryGetValue(slot, out color);

    public IEnumerable<KeyValuePair<(int slot, string name), Attachment>> Attachments => _attachments;
    public IEnumerable<KeyValuePair<int, Color>> Colors => _colors;
    public int AttachmentCount => _attachments.Count;
}

/// <summary>A named event keyed in an animation, with optional payloads.</summary>
public sealed class AnimationEvent
{
    public string Name = "";
    public float Time;
    public int Int;
    public float Float;
    public string? String;

    public override string ToString() => $"{Name}@{Time:0.###}";
}

/// <summary>
/// A rig: bones, slots, skins and animations. Shared, read-only at run time; each
/// <see cref="Skeleton"/> keeps its own pose.
/// </summary>
public sealed class SkeletonData
{
    public string Name = "";
    public readonly List<BoneData> Bones = new();
    public readonly List<SlotData> Slots = new();
    public readonly List<Skin> Skins = new();
    public readonly Dictionary<string, Animation> Animations = new(StringComparer.Ordinal);

    /// <summary>The skin every lookup falls back to (the first skin named "default", created on demand).</summary>
    public Skin DefaultSkin
    {
        get
        {
            var s = FindSkin("default");
            if (s is null) { s = new Skin("default"); Skins.Insert(0, s); }
            return s;
        }
    }

    public BoneData AddBone(string name, string? parent, float x = 0, float y = 0, float rotation = 0, float length = 0, float scaleX = 1, float scaleY = 1)
    {
        int p = parent is null ? -1 : FindBoneIndex(parent);
        if (parent is not null && p < 0) throw new ArgumentException($"Unknown parent bone '{parent}'");
        var b = new BoneData { Name = name, Index = Bones.Count, Parent = p, X = x, Y = y, Rotation = rotation, Length = length, ScaleX = scaleX, ScaleY = scaleY };
        Bones.Add(b);
        return b;
    }

    /// <summary>Adds a slot on a bone and, when given, its set-up attachment to the default skin.</summary>
    public SlotData AddSlot(string name, string bone, Attachment? attachment = null, Color? color = null)
    {
        int bi = FindBoneIndex(bone);
        if (bi < 0) throw new ArgumentException($"Unknown bone '{bone}'");
        var s = new SlotData { Name = name, Index = Slots.Count, Bone = bi, Color = color ?? Color.White };
        Slots.Add(s);
        if (attachment is not null)
        {
            if (string.IsNullOrEmpty(attachment.Name)) attachment.Name = name;
            s.Attachment = attachment.Name;
            DefaultSkin.SetAttachment(s.Index, attachment);
        }
        return s;
    }

    public int FindBoneIndex(string name)
    {
        for (int i = 0; i < Bones.Count; i++) if (Bones[i].Name == name) return i;
        return -1;
    }

    public int FindSlotIndex(string name)
    {
        for (int i = 0; i < Slots.Count; i++) if (Slots[i].Name == name) return i;
        return -1;
    }

    public Skin? FindSkin(string name)
    {
        for (int i = 0; i < Skins.Count; i++) if (Skins[i].Name == name) return Skins[i];
        return null;
    }

    public Animation? FindAnimation(string name) => Animations.TryGetValue(name, out var a) ? a : null;

    public void AddAnimation(Animation a) => Animations[a.Name] = a;

    /// <summary>Makes <paramref name="alias"/> play the same animation as <paramref name="existing"/>.</summary>
    public bool Alias(string alias, string existing)
    {
        if (!Animations.TryGetValue(existing, out var a)) return false;
        Animations[alias] = a;
        return true;
    }
}
