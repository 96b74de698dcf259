using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A bone's current local pose and its transform in skeleton space.</summary>
public sealed class Bone
{
    public readonly BoneData Data;
    public readonly Bone? Parent;
    public float X, Y, Rotation, ScaleX, ScaleY;
    /// <summary>Skeleton-space affine: x' = A·x + C·y + WorldX, y' = B·x + D·y + WorldY.</summary>
    public float A, B, C, D, WorldX, WorldY;

    internal Bone(BoneData data, Bone? parent) { Data = data; Parent = parent; SetToSetupPose(); }

    public string Name => Data.Name;

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld()
    {
        float r = MathHelper.ToRadians(Rotation);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = sin * ScaleX, lc = -sin * ScaleY, ld = cos * ScaleY;
        if (Parent is null)
        {
            A = la; B = lb; C = lc; D = ld; WorldX = X; WorldY = Y;
            return;
        }
        var p = Parent;
        A = p.A * la + p.C * lb; B = p.B * la + p.D * lb;
        C = p.A * lc + p.C * ld; D = p.B * lc + p.D * ld;
        WorldX = p.A * X + p.C * Y + p.WorldX;
        WorldY = p.B * X + p.D * Y + p.WorldY;
    }

    /// <summary>A point in this bone's space, in skeleton space.</summary>
    public Vector2 LocalToSkeleton(Vector2 p) => new(A * p.X + C * p.Y + WorldX, B * p.X + D * p.Y + WorldY);

    /// <summary>Rotation of the bone's x axis in skeleton space, degrees.</summary>
    public float SkeletonRotation => MathHelper.ToDegrees(MathF.Atan2(B, A));
}

/// <summary>A slot's current colour and attachment.</summary>
public sealed class Slot
{
    public readonly SlotData Data;
    public readonly Bone Bone;
    public Color Color;
    public string? AttachmentName { get; internal set; }
    public Attachment? Attachment { get; internal set; }

    internal Slot(SlotData data, Bone bone) { Data = data; Bone = bone; Color = data.Color; }

    public string Name => Data.Name;
}

/// <summary>The pose of one instance of a rig: bones, slots, the chosen skin and a tint colour.</summary>
public sealed class Skeleton
{
    public readonly SkeletonData Data;
    public readonly Bone[] Bones;
    public readonly Slot[] Slots;
    public Skin? Skin { get; private set; }
    /// <summary>Tint multiplied into every slot.</summary>
    public Color Color = Color.White;
    /// <summary>Every fill and outline is blended this far (0..1) towards <see cref="FlashColor"/> (a hit flash).</summary>
    public float FlashAmount;
    public Color FlashColor = Color.White;
    /// <summary>Offset of the root in the owner's space.</summary>
    public float X, Y;
    public bool FlipX, FlipY;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, bd.Parent >= 0 && bd.Parent < i ? Bones[bd.Parent] : null);
        }
        Slots = new Slot[data.Slots.Count];
        for (int i = 0; i < Slots.Length; i++)
        {
            var sd = data.Slots[i];
            Slots[i] = new Slot(sd, Bones[Math.Clamp(sd.Bone, 0, Math.Max(0, Bones.Length - 1))]);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public Bone? RootBone => Bones.Length > 0 ? Bones[0] : null;

    public Bone? FindBone(string name)
    {
        for (int i = 0; i < Bones.Length; i++) if (Bones[i].Data.Name == name) return Bones[i];
        return null;
    }

    public Slot? FindSlot(string name)
    {
        for (int i = 0; i < Slots.Length; i++) if (Slots[i].Data.Name == name) return Slots[i];
        return null;
    }

    public void SetColor(Color c) => Color = c;

    /// <summary>Chooses a skin by name; an unknown name logs once and keeps the current skin.</summary>
    public bool SetSkin(string? name)
    {
        if (string.IsNullOrEmpty(name)) { SetSkin((Skin?)null); return true; }
        var s = Data.FindSkin(name);
        if (s is null)
        {
            Log.Once($"skin:{Data.Name}:{name}", $"Rig '{Data.Name}' has no skin '{name}'");
            return false;
        }
        SetSkin(s);
        return true;
    }

    /// <summary>Chooses a skin; slots keep their attachment names, looked up again in the new skin.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        for (int i = 0; i < Slots.Length; i++) Slots[i].Attachment = GetAttachment(i, Slots[i].AttachmentName);
    }

    /// <summary>The attachment for a slot and name: the current skin first, then the default skin.</summary>
    public Attachment? GetAttachment(int slot, string? name)
    {
        if (name is null) return null;
        var a = Skin?.GetAttachment(slot, name);
        if (a is not null) return a;
        var def = Data.FindSkin("default");
        return def is null || def == Skin ? null : def.GetAttachment(slot, name);
    }

    public void SetAttachment(int slot, string? name)
    {
        var s = Slots[slot];
        if (s.AttachmentName == name) return;
        s.AttachmentName = name;
        s.Attachment = GetAttachment(slot, name);
    }

    public bool SetAttachment(string slotName, string? attachmentName)
    {
        int i = Data.FindSlotIndex(slotName);
        if (i < 0) return false;
        SetAttachment(i, attachmentName);
        return true;
    }

    public void SetToSetupPose() { SetBonesToSetupPose(); SetSlotsToSetupPose(); }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].SetToSetupPose();
    }

    /// <summary>Slots back to their set-up attachment and colour (the skin's colour when it has one).</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < Slots.Length; i++) SetSlotToSetupPose(i);
    }

    public void SetSlotToSetupPose(int i)
    {
        var s = Slots[i];
        s.Color = SetupColorOf(i);
        s.AttachmentName = s.Data.Attachment;
        s.Attachment = GetAttachment(i, s.Data.Attachment);
    }

    /// <summary>A slot's set-up colour under the current skin.</summary>
    public Color SetupColorOf(int slot)
    {
        if (Skin is not null && Skin.TryGetColor(slot, out var c)) return c;
        if (Data.FindSkin("default") is { } d && d.TryGetColor(slot, out var dc)) return dc;
        return Slots[slot].Data.Color;
    }

    public void UpdateWorldTransform()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].UpdateWorld();
        if (FlipX || FlipY || X != 0 || Y != 0)
        {
            float fx = FlipX ? -1 : 1, fy = FlipY ? -1 : 1;
            for (int i = 0; i < Bones.Length; i++)
            {
                var b = Bones[i];
                b.A *= fx; b.C *= fx; b.WorldX = b.WorldX * fx + X;
                b.B *= fy; b.D *= fy; b.WorldY = b.WorldY * fy + Y;
            }
        }
    }
}
