namespace Kovra.Engine;

/// <summary>A collision shape attached to a game object (see the physics module).</summary>
public abstract partial class Collider2D : Behaviour
{
}

/// <summary>What a collision callback is told about the contact.</summary>
public partial class Collision2D
{
}

public abstract partial class Collider2D
{
    /// <summary>True when the world point lies inside this collider (filled in by the physics module).</summary>
    public virtual bool OverlapPoint(Microsoft.Xna.Framework.Vector2 point) => false;
}
