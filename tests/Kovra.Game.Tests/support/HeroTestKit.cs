/*
 * Builds a small stage around a real hero and lets tests steer him with virtual buttons. The
 * constructor registers a scene, loads it at once and steps five frames, so the hero and managers
 * are ready when it returns. Input changes only take effect as frames are stepped, by Tap, Frames
 * or Until.
 */
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Game.Tests;

/// <summary>A stage with the hero, steered by virtual buttons over frames.</summary>
public sealed class HeroStageHost : IDisposable
{
    public readonly SaveHost Save = new();
    public GameHost Host => Save.Host;
    public VirtualInput Input => Host.Input;
    public Player.Player Hero = null!;
    public PlayerData Hub = null!;
    public MainStats Stats = null!;

    public HeroStageHost(Vector2? spawn = null, bool terrain = true, Action? extra = null)
    {
        Host.Scenes.Register("Stage", _ =>
        {
            StageKit.EnsureManagers();
            if (terrain) HeroTestStage.BuildTerrain();
            // Runs after the managers and terrain exist but before the hero does, so callers can
            // add objects he should find on spawning; Hero is still null here.
            extra?.Invoke();
            Hero = StageKit.SpawnHero(spawn ?? HeroTestStage.Spawn);
        });
        Host.Scenes.LoadNow("Stage");
        Hub = PlayerData.Instance!;
        Stats = MainStats.Instance!;
        Host.StepFrames(5);
    }

    public PlayerState? State => Hero.StateMachine.CurrentState;
    public Vector3 Pos => Hero.transform.position;
    public Vector2 Velocity => Hero.Rb!.velocity;

    /// <summary>Reloads scenes build a new hero: follow the current one.</summary>
    public void Refresh() { if (Player.Player.Instance is { } p) Hero = p; }

    /// <summary>
    /// Takes two frames: one with the button down and one after its release, so that a following
    /// Tap registers as a new press.
    /// </summary>
    public void Tap(string button) { Input.Press(button); Host.Step(); Input.Release(button); Host.Step(); }
    public void Hold(string button) => Input.Press(button);
    public void Release(string button) => Input.Release(button);
    public void Axis(float x) => Input.SetAxis("Horizontal", x);
    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Steps until the condition holds (true) or the frames run out (false).</summary>
    public bool Until(Func<bool> condition, int maxFrames = 400)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    public void Dispose() => Save.Dispose();
}
