namespace PowerRace.Desktop.Window.Host;

/// <summary>Whether the window smooths edges with 4× multisampling.</summary>
internal enum MsaaMode
{
    /// <summary>On with a graphics card, off under a software rasteriser.</summary>
    Auto,
    On,
    Off,
}
