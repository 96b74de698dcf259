namespace Kovra.Engine;

/// <summary>A collision shape attached to a game object (see the physics module).</summary>
public abstract partial class Collider2D : Behaviour
{
}

/// <summary>What a collision callback is told about the contact.</summary>
public partial class Collision2D
{
}
