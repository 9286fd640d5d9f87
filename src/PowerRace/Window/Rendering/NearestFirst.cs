using PowerRace.Desktop.Window.Batching;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>A batched patch to draw this frame, with how far ahead of the camera its near side lies.</summary>
internal readonly record struct CellDraw(BatchCell Cell, float Depth);

/// <summary>
/// Nearest first, for opaque surfaces: what is drawn later behind them fails the depth test before it is
/// shaded, which under a software rasteriser saves most of the cost of a city street's overdraw.
/// </summary>
internal sealed class NearestFirst : IComparer<SurfaceDraw>, IComparer<CellDraw>
{
    public static readonly NearestFirst Instance = new();

    public int Compare(SurfaceDraw x, SurfaceDraw y) => x.Depth.CompareTo(y.Depth);

    public int Compare(CellDraw x, CellDraw y) => x.Depth.CompareTo(y.Depth);
}
