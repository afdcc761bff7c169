namespace Terminus.Desktop.Rendering;

/// <summary>What the renderer did in the last frame, for the benchmark and the developer overlay.</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls of the frame: shadow map, cameras, sky, effects.</summary>
    public int DrawCalls { get; internal set; }

    public int ShadowDrawCalls { get; internal set; }

    public int Triangles { get; internal set; }

    /// <summary>Of <see cref="Triangles"/>, those drawn into the sun's shadow map.</summary>
    public int ShadowTriangles { get; internal set; }

    /// <summary>Instanced draw calls, and the objects they drew.</summary>
    public int InstancedDraws { get; internal set; }

    public int InstancedObjects { get; internal set; }

    /// <summary>Merged static pieces drawn, and how many renderers they stand for.</summary>
    public int StaticBatchesDrawn { get; internal set; }

    public int StaticRenderersBatched { get; internal set; }

    /// <summary>Renderers drawn one by one (not batched, not instanced).</summary>
    public int SingleDraws { get; internal set; }

    public int CamerasDrawn { get; internal set; }

    public int Lights { get; internal set; }

    public int EffectDraws { get; internal set; }

    public long Frames { get; internal set; }

    /// <summary>Bytes the renderer allocated on the main thread this frame, before the UI.</summary>
    public long AllocatedBytes { get; internal set; }

    /// <summary>Bytes the UI painter allocated this frame.</summary>
    public long UiAllocatedBytes { get; internal set; }

    /// <summary>Full-screen passes of the cameras' post effects (0 while none is on).</summary>
    public int PostPasses { get; internal set; }

    internal void BeginFrame()
    {
        PostPasses = 0;
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        InstancedDraws = 0;
        InstancedObjects = 0;
        StaticBatchesDrawn = 0;
        SingleDraws = 0;
        CamerasDrawn = 0;
        Lights = 0;
        EffectDraws = 0;
        Frames++;
    }

    public override string ToString() =>
        $"{DrawCalls} draws ({ShadowDrawCalls} shadow, {InstancedDraws} instanced for {InstancedObjects} objects, {StaticBatchesDrawn} static batches), {Triangles} triangles ({ShadowTriangles} shadow), {CamerasDrawn} cameras, {Lights} lights";
}
