/*
 * Tests the static Application, Screen and SystemInfo calls that game code uses to reach the
 * platform. Links and engine requests are checked through what they leave behind, OpenedUrls and
 * the harness's engine, and the memory reader is given files written for the test.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("market://details?id=com.kickstand.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    public void OpenURL_accepts_only_web_and_store_links(string url, bool allowed)
    {
        using var h = new EngineHarness();
        Assert.Equal(allowed, Application.OpenURL(url));
        // A refused link must not be recorded either, so the return value and the list have to
        // agree.
        Assert.Equal(allowed, Application.OpenedUrls.Contains(url));
    }

    [Fact]
    public void Memory_is_read_in_megabytes_from_meminfo()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "MemTotal:        8388608 kB\nMemFree:  1 kB\n");
            // 8388608 kB / 1024 = 8192 MB. Text without a usable total and a file that does not
            // exist both give 0 rather than an exception.
            Assert.Equal(8192, SystemInfo.ReadMemoryMb(path));
            File.WriteAllText(path, "garbage\n");
            Assert.Equal(0, SystemInfo.ReadMemoryMb(path));
        }
        finally { File.Delete(path); }
        Assert.Equal(0, SystemInfo.ReadMemoryMb("/no/such/file"));
    }

    [Fact]
    public void Quit_and_sleep_timeout_reach_the_engine()
    {
        using var h = new EngineHarness();
        Screen.SleepTimeout = Screen.NeverSleep;
        Application.Quit();
        Assert.Equal(Screen.NeverSleep, h.Engine.SleepTimeout);
        Assert.True(h.Engine.QuitRequested);
        Assert.Equal(h.DataFolder, Application.PersistentDataPath);
    }
}
