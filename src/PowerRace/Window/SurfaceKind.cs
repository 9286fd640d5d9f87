namespace PowerRace.Desktop.Window;

/// <summary>Which shader draws a surface.</summary>
internal enum SurfaceKind
{
    Lit,
    Unlit,
    Melt,
}
