using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>What each draw sends when draws near to far switch between programs and materials.</summary>
public class LitBindingsTests
{
    /// <summary>
    /// A frame's draws as "program material" pairs (A1 = program A with material 1), and the step
    /// wanted for the last one: P program bound, F frame's light given, T textures set, M material's uniforms.
    /// </summary>
    [Theory]
    [InlineData("A1", "PFTM")]
    [InlineData("A1 A1", "")]
    [InlineData("A1 A2", "TM")]
    [InlineData("A1 A2 A1", "TM")]
    // Back to a program: its uniforms are still there, but another program's draw moved the textures.
    [InlineData("A1 B2 A1", "PT")]
    [InlineData("A1 B1", "PFTM")]
    [InlineData("A1 B2 A2", "PTM")]
    [InlineData("A1 B2 | A1", "PFTM")]
    [InlineData("A1 | A1", "PFTM")]
    public void A_draw_sends_what_the_draws_before_it_left_unsent(string draws, string want)
    {
        var b = new LitBindings();
        var materials = new Dictionary<char, Material>();
        b.BeginFrame();
        LitBindings.Step last = default;
        foreach (var draw in draws.Split(' '))
        {
            if (draw == "|")
            {
                b.BeginFrame();
                continue;
            }
            var m = materials.TryGetValue(draw[1], out var known) ? known : materials[draw[1]] = new Material();
            last = b.Next(draw[0] - 'A' + 3, m);
        }

        string got = (last.Program ? "P" : "") + (last.Frame ? "F" : "") + (last.Textures ? "T" : "") + (last.Material ? "M" : "");
        Assert.Equal(want, got);
    }
}
