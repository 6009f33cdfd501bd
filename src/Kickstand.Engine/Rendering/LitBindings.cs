namespace Kickstand.Engine.Rendering;

/// <summary>
/// Which settings a draw must send, given the draws before it in the frame. Uniforms belong to a
/// program, so each keeps the frame's light and its last material while others draw; the textures
/// sit in the one material all programs draw with, so they follow every change of program or material.
/// </summary>
internal sealed class LitBindings
{
    private readonly Material?[] _lastMaterial = new Material?[LitVariant.Count];
    private readonly bool[] _given = new bool[LitVariant.Count];
    private int _program = -1;
    private Material? _textured;

    /// <summary>What to send for one draw: the program to bind, the frame's light and fog, the textures, the material's uniforms.</summary>
    public readonly record struct Step(bool Program, bool Frame, bool Textures, bool Material);

    /// <summary>Forgets what was sent: a new frame's light, and materials that may have changed.</summary>
    public void BeginFrame()
    {
        Array.Clear(_lastMaterial);
        Array.Clear(_given);
        _program = -1;
        _textured = null;
    }

    /// <summary>The step for a draw of <paramref name="material"/> with program number <paramref name="program"/> (a <see cref="LitVariant.Index"/>).</summary>
    public Step Next(int program, Material material)
    {
        bool switched = program != _program;
        _program = program;
        bool frame = !_given[program];
        _given[program] = true;
        bool textures = switched || !ReferenceEquals(material, _textured);
        _textured = material;
        bool uniforms = !ReferenceEquals(material, _lastMaterial[program]);
        _lastMaterial[program] = material;
        return new Step(switched, frame, textures, uniforms);
    }
}
