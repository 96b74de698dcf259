/*
 * Update samples the axis and zeroes it when it points into a touched wall; FixedUpdate turns the
 * result into the body's horizontal speed.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player.Prototype
{
    /// <summary>Runs the early controller left and right from the "Horizontal" axis, stopping against a wall.</summary>
    public class PlayerMove : MonoBehaviour
    {
        public Rigidbody2D? rb;
        public Vector2 move;
        public PlayerController? playerController;

        protected override void Awake()
        {
            // Keeps references that were already assigned.
            rb ??= GetComponent<Rigidbody2D>();
            playerController ??= GetComponent<PlayerController>();
        }

        protected override void Update()
        {
            move.X = Input.GetAxis("Horizontal");
            Log.Debug("Player move +" + move.X);
            if (playerController is { } pc && ((move.X > 0 && pc.OnRighttWall) || (move.X < 0 && pc.OnLeftWall))) move.X = 0;
        }

        protected override void FixedUpdate()
        {
            // Waits for initialised stats and stays out while CanMove is false, so a dash keeps
            // its speed.
            if (rb is null || MainStats.Instance is not { IsInit: true } stats || playerController is not { CanMove: true }) return;
            // Y is passed through, so jumping and falling go on undisturbed.
            rb.velocity = new Vector2(move.X * stats.Stats.MoveSpeed * Time.deltaTime, rb.velocity.Y);
        }
    }
}
