/*
 * Keeps the README's usage block equal to CommandLine.Usage, finding the checkout by climbing from
 * the test binaries to the folder with the solution file.
 */
namespace Kickstand.Game.Tests.Window;

public class ReadmeUsageTests
{
    [Fact]
    public void The_readme_shows_the_command_line_exactly_as_help_prints_it()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kickstand.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the tests run inside the checkout");
        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        int first = Array.FindIndex(lines, l => l.StartsWith("Usage: Kickstand", StringComparison.Ordinal));
        Assert.True(first >= 0, "the README has a usage block");
        // The search starts at the usage line, so an earlier "Exit codes:" line cannot match.
        int last = Array.FindIndex(lines, first, l => l.StartsWith("Exit codes:", StringComparison.Ordinal));
        Assert.True(last > first, "the README's usage block ends with the exit codes");
        // Joining with '\n' makes the README's own line endings irrelevant.
        Assert.Equal(CommandLine.Usage, string.Join('\n', lines[first..(last + 1)]));
    }
}
