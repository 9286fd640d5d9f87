namespace PowerRace.Desktop.Tests.Support;

/// <summary>A scene the window helper draws: its screenshot is taken on frame <see cref="ScreenshotFrame"/> (fixed frame time).</summary>
internal sealed record TestScene(int ScreenshotFrame, IReadOnlyList<int> ReportFrames)
{
    public TestScene(int screenshotFrame)
        : this(screenshotFrame, [])
    {
    }
}
