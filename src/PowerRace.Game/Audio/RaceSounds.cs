using PowerRace.Game.Heroes;
using PowerRace.Platform;

namespace PowerRace.Game.Audio;

/// <summary>
/// The race's sounds that follow what can be seen: the player's hero using a power (its laser, headbutt, throw and
/// burst poses), reaching the line, and the end-of-level panels. It only watches, so the race plays the same with
/// sound or without.
/// </summary>
public sealed class RaceSounds : Component
{
    private static readonly int LaserParameter = Platform.Animation.Animator.StringToHash("m_laser");
    private static readonly int HeadbuttParameter = Platform.Animation.Animator.StringToHash("m_headbutt");
    private static readonly int ThrowParameter = Platform.Animation.Animator.StringToHash("m_throw");
    private static readonly int FastRunParameter = Platform.Animation.Animator.StringToHash("m_fastRun");

    public PlayerController? player;
    public GameObject? completePanel;
    public GameObject? failedPanel;

    private bool _laser;
    private bool _headbutt;
    private bool _throw;
    private bool _fastRun;
    private bool _finished;
    private bool _won;
    private bool _lost;

    protected override void LateUpdate()
    {
        if (player.IsAlive() && player.anim is { } anim && anim.IsAlive())
        {
            Edge(ref _laser, anim.GetBool(LaserParameter), SoundCues.Laser);
            Edge(ref _headbutt, anim.GetBool(HeadbuttParameter), SoundCues.Rock);
            Edge(ref _throw, anim.GetBool(ThrowParameter), player.currentBody == (int)SuperPowers.StartPower.Lava ? SoundCues.Lava : SoundCues.Ice);
            Edge(ref _fastRun, anim.GetBool(FastRunParameter), SoundCues.Flash);
            var atLine = player.finishLine is { } line && player.Transform.Position.Z >= line.Position.Z;
            Edge(ref _finished, player.gameEnded && atLine, SoundCues.Finish);
        }

        Edge(ref _won, completePanel.IsAlive() && completePanel.ActiveSelf, SoundCues.Win);
        Edge(ref _lost, failedPanel.IsAlive() && failedPanel.ActiveSelf, SoundCues.Lose);
    }

    private void Edge(ref bool was, bool now, string cue)
    {
        if (now && !was)
        {
            World.Sound.Play(cue);
        }

        was = now;
    }
}
