/*
 * Runs the separate torture tool with a small number of kills and reads its verdict from the exit
 * code and output. The second test checks the checker itself: it damages a preferences file by
 * hand in two ways and expects each to be reported, since a check that misses damage would make
 * the first test pass for nothing.
 */
using Kickstand.Game.Tests.Window;

namespace Kickstand.Game.Tests.Saves;

/// <summary>The save torture, a few dozen kills of each save file's writer (`--kills 1000` by hand runs the full one).</summary>
public class SaveTortureTests
{
    [Fact]
    public void Every_save_file_reads_back_whole_after_each_kill_of_its_writer()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Kickstand.SaveTorture.dll");
        Assert.True(File.Exists(tool), $"The torture tool is not built beside the tests: {tool}");
        var (code, output) = GameProcess.Run(GameProcess.Dotnet(), [tool, "--kills", "24"], new Dictionary<string, string?>());
        Assert.True(code == 0, $"exit {code}:\n{output}");
        // The names come from the tool's own list, so a writer added there must also report its 24
        // kills.
        foreach (var writer in Kickstand.SaveTorture.SaveWriters.All)
            Assert.Contains($"{writer.Name}: 24 kills,", output);
        Assert.DoesNotContain("the writer did not start", output);
    }

    [Fact]
    public void The_check_reports_a_torn_file_and_one_mixed_from_two_writes()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kickstand-torture-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = new Kickstand.SaveTorture.PreferencesWriter();
            prefs.Open(dir).Write(41);
            // The intact file has to read back first; otherwise the problems found below would
            // prove nothing.
            Assert.Equal(41, prefs.Read(dir).Number);
            string file = Path.Combine(dir, Kickstand.Engine.Storage.PreferenceStore.FileName);
            string whole = File.ReadAllText(file);
            // Only values spelled ": 41" change, so the file stays complete but no longer agrees
            // with itself.
            File.WriteAllText(file, whole.Replace(": 41", ": 42"));
            Assert.Contains("mixed", prefs.Read(dir).Problem);
            File.WriteAllText(file, whole[..(whole.Length / 2)]);
            Assert.NotNull(prefs.Read(dir).Problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}
