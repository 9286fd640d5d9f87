using PowerRace.Platform;

namespace PowerRace.Desktop.Tests.Support;

/// <summary>Runs an action in the Update of one frame, so a scene can change on a known frame.</summary>
internal sealed class FrameAction : Component
{
    public long frame;

    [NonSerialized]
    public Action? action;

    protected override void Update()
    {
        if (Time.FrameCount == frame)
        {
            action?.Invoke();
        }
    }
}
