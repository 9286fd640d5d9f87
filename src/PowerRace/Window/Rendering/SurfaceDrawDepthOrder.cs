namespace PowerRace.Desktop.Window.Rendering;

/// <summary>Farthest first, so see-through surfaces blend over what lies behind them.</summary>
internal sealed class SurfaceDrawDepthOrder : IComparer<SurfaceDraw>
{
    public static readonly SurfaceDrawDepthOrder Instance = new();

    public int Compare(SurfaceDraw x, SurfaceDraw y) => y.Depth.CompareTo(x.Depth);
}
