using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Makes the player's speed burst felt: while it runs the camera's field of view widens, streaks rush past the
/// camera along the track (so they meet where the track does), and a gold trail follows the hero. It only
/// draws, so the race plays the same with it or without; nothing is made while it runs.
/// </summary>
public sealed class BurstLook : Component
{
    /// <summary>Points of the hero's trail.</summary>
    public const int TrailPoints = 14;

    /// <summary>Degrees the field of view widens at the burst's height.</summary>
    public float widenBy = 16f;

    /// <summary>How fast the look comes on and goes off (share per second).</summary>
    public float rampUp = 5f;
    public float rampDown = 2.5f;

    /// <summary>Units per second the streaks pass the camera.</summary>
    public float streakSpeed = 60f;

    public SuperPowers? hero;
    public Camera? view;
    public LineRenderer? trail;
    public LineRenderer[] streaks = [];

    /// <summary>The burst look's strength now, 0 (off) to 1.</summary>
    public float Strength { get; private set; }

    private readonly Vector3[] _trail = new Vector3[TrailPoints];
    private float _baseFov = -1f;
    private float _clock;

    protected override void LateUpdate()
    {
        if (!hero.IsAlive())
        {
            return;
        }

        var dt = Time.DeltaTime;
        var on = hero.flashActivated && !hero.gameEnded;
        Strength = Math.Clamp(Strength + ((on ? rampUp : -rampDown) * dt), 0f, 1f);
        _clock += dt;
        Widen();
        Trail();
        Streaks();
    }

    private void Widen()
    {
        if (!view.IsAlive())
        {
            return;
        }

        if (_baseFov < 0f)
        {
            _baseFov = view.FieldOfView;
        }

        // Eased, so the view kicks out quickly and settles back gently.
        var s = Strength * (2f - Strength);
        view.FieldOfView = _baseFov + (widenBy * s);
    }

    private void Trail()
    {
        if (!trail.IsAlive())
        {
            return;
        }

        var at = hero!.Transform.Position + new Vector3(0f, 1f, 0f);
        var shown = Strength > 0.01f;
        if (trail.GameObject.ActiveSelf != shown)
        {
            trail.GameObject.SetActive(shown);
            for (var i = 0; i < _trail.Length; i++)
            {
                _trail[i] = at;
            }
        }

        if (!shown)
        {
            return;
        }

        // Each point eases towards the one ahead of it: a ribbon that stretches with the speed.
        _trail[0] = at;
        for (var i = 1; i < _trail.Length; i++)
        {
            _trail[i] = Vector3.Lerp(_trail[i], _trail[i - 1], 0.45f);
        }

        for (var i = 0; i < _trail.Length; i++)
        {
            trail.SetPosition(i, _trail[i]);
        }

        trail.Color = new Vector4(1f, 0.85f, 0.3f, 0.8f * Strength);
    }

    private void Streaks()
    {
        if (!view.IsAlive())
        {
            return;
        }

        var eye = view.Transform.Position;
        var shown = Strength > 0.05f;
        for (var i = 0; i < streaks.Length; i++)
        {
            var streak = streaks[i];
            if (!streak.IsAlive())
            {
                continue;
            }

            if (streak.GameObject.ActiveSelf != shown)
            {
                streak.GameObject.SetActive(shown);
            }

            if (!shown)
            {
                continue;
            }

            // A fixed ring of lanes round the camera; each streak runs from far ahead past the camera, then again.
            var angle = i * 2.399963f;
            var radius = 2.2f + (i % 4 * 0.9f);
            var lane = new Vector3(MathF.Cos(angle) * radius * 1.6f, MathF.Max(-3.2f, MathF.Sin(angle) * radius), 0f);
            var run = ((_clock * streakSpeed) + (i * 7.3f)) % 40f;
            var front = eye + lane + new Vector3(0f, 0f, 38f - run);
            streak.SetPosition(0, front);
            streak.SetPosition(1, front + new Vector3(0f, 0f, 2.5f + (3f * Strength)));
            streak.Color = new Vector4(1f, 1f, 0.92f, 0.55f * Strength);
        }
    }

    /// <summary>Builds the look for <paramref name="player"/> seen through <paramref name="camera"/>: its trail and streaks, hidden until a burst.</summary>
    public static BurstLook Build(SuperPowers player, Camera camera, int streakCount = 16)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(camera);
        var world = player.World;
        var root = world.CreateObject("BurstLook");
        var look = root.AddComponent<BurstLook>();
        look.hero = player;
        look.view = camera;
        var glow = new Material("burst glow", Material.UnlitShader) { Color = Vector4.One };
        look.trail = Line(root, "Trail", TrailPoints, 0.5f, 0.05f, glow);
        look.streaks = new LineRenderer[streakCount];
        for (var i = 0; i < streakCount; i++)
        {
            look.streaks[i] = Line(root, "Streak", 2, 0.05f, 0.05f, glow);
        }

        return look;
    }

    private static LineRenderer Line(GameObject root, string name, int points, float startWidth, float endWidth, Material material)
    {
        var go = root.World.CreateObject(name, root.Transform);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = points;
        line.StartWidth = startWidth;
        line.EndWidth = endWidth;
        line.SharedMaterial = material;
        go.SetActive(false);
        return line;
    }
}
