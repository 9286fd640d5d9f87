namespace PowerRace.Game.Autoplay;

/// <summary>
/// One smash run as the automatic player played it: its number in the session (from 1), its game seconds, the
/// best finished run after it (null while none has finished) and how it ended ("finished" or "timed out").
/// </summary>
public sealed record SmashRunRecord(int Run, double Seconds, double? Best, string Outcome, long Frames);
