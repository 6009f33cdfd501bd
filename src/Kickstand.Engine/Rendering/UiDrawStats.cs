namespace Kickstand.Engine.Rendering;

/// <summary>What one frame's UI cost to draw, for tuning and tests of batching.</summary>
public record struct UiDrawStats
{
    /// <summary>Commands in the frame's drawing list.</summary>
    public int Commands;

    /// <summary>Draw calls sent to the GPU: a new one only where the texture or the clip changes.</summary>
    public int DrawCalls;

    /// <summary>Changes of texture between quads (each costs a draw call).</summary>
    public int TextureSwitches;

    /// <summary>Quads drawn (two triangles each), glyphs included.</summary>
    public int Quads;

    public int Glyphs;

    /// <summary>Scissor changes (each draws what came before).</summary>
    public int ClipChanges;

    /// <summary>Pixels the quads cover (each one shaded and blended), overlaps counted again.</summary>
    public long Pixels;
}
