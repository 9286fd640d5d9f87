namespace PowerRace.Desktop.Window.Rendering;

/// <summary>What the last frame drew.</summary>
internal sealed class RenderStats
{
    /// <summary>Mesh draw calls (batches and single renderers).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Vertices of the meshes drawn (batches, single renderers and streamed ones), effects and UI aside.</summary>
    public int Vertices { get; set; }

    /// <summary>Batched patches drawn.</summary>
    public int BatchesDrawn { get; set; }

    /// <summary>Renderers a batch drew.</summary>
    public int BatchedRenderers { get; set; }

    /// <summary>Renderers (sub-meshes) drawn on their own.</summary>
    public int SingleDraws { get; set; }

    /// <summary>Small moving sub-meshes placed into streamed meshes.</summary>
    public int PlacedDraws { get; set; }

    /// <summary>Small loose pieces left out because they were about to hit the camera.</summary>
    public int DebrisHidden { get; set; }

    public void Clear()
    {
        DrawCalls = 0;
        Vertices = 0;
        BatchesDrawn = 0;
        BatchedRenderers = 0;
        SingleDraws = 0;
        PlacedDraws = 0;
        DebrisHidden = 0;
    }
}
