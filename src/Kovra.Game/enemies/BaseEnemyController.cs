using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>
/// The early walking enemy, kept beside the enemy framework and using none of it: its child body "alive" walks back and
/// forth, turning at walls and ledges, and the object is destroyed when its health runs out.
/// </summary>
public class BaseEnemyController : MonoBehaviour
{
    /// <summary>The two states of the early walking enemy (its own: a shared name beside the enemies' state class would be ambiguous).</summary>
    public enum State
    {
        Moving = 0,
        Dead = 1,
    }

    public float movementSpeed = 2f;
    public float groundCheckDistance = 0.6f;
    public float currentHealth = 3f;
    public float wallCheckDistance = 0.3f;
    public Transform? groundCheck, wallCheck;
    public int isGround = GameAsset.DefaultGroundMask;
    [NonSerializedField] public bool groundDetected, wallDetected;
    [NonSerializedField] public Vector2 movement;
    [NonSerializedField] public int facingDirection;
    [NonSerializedField] public State currentState = State.Moving;
    [NonSerializedField] public GameObject? alive;
    [NonSerializedField] public Rigidbody2D? aliveRb;

    protected override void Start()
    {
        alive = transform.Find("alive")?.gameObject;
        aliveRb = alive?.GetComponent<Rigidbody2D>();
        facingDirection = 1;
        currentState = State.Moving;
    }

    protected override void Update()
    {
        if (currentState == State.Moving) UpdateMovingState();
    }

    private void UpdateMovingState()
    {
        if (groundCheck is null || wallCheck is null) return;
        var g = groundCheck.position;
        groundDetected = Physics2D.Raycast(new Vector2(g.X, g.Y), -Vector2.UnitY, groundCheckDistance, isGround);
        // the wall probe looks the way the body faces (its mirror turns the probe point, and the ray with it)
        var w = wallCheck.position;
        wallDetected = Physics2D.Raycast(new Vector2(w.X, w.Y), new Vector2(facingDirection, 0), wallCheckDistance, isGround);
        if (wallDetected || !groundDetected)
        {
            Flip();
            return;
        }
        if (aliveRb is null) return;
        movement = new Vector2(movementSpeed * facingDirection, aliveRb.velocity.Y);
        aliveRb.velocity = movement;
    }

    public void Damage(float attack)
    {
        currentHealth -= attack;
        if (currentHealth <= 0) SwitchState(State.Dead);
    }

    public void SwitchState(State state)
    {
        if (state == State.Dead) Destroy(gameObject);
        currentState = state;
    }

    public void Flip()
    {
        facingDirection = -facingDirection;
        if (alive is not null) alive.transform.localMirrored = !alive.transform.localMirrored;
    }
}
