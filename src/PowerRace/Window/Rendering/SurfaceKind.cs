namespace PowerRace.Desktop.Window.Rendering;

/// <summary>Which shader draws a surface.</summary>
internal enum SurfaceKind
{
    Lit,
    Unlit,
    Melt,
}
