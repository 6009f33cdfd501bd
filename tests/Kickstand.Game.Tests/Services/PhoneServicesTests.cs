using Kickstand.Engine.Testing;
using Kickstand.Platform;

namespace Kickstand.Game.Tests.Services;

public class PhoneServicesTests
{
    /// <summary>
    /// Answers for this one variable and gives null for any other name, so the services see only
    /// the fake that the test passed in.
    /// </summary>
    private static Func<string, string?> Env(string? fake) => name => name == PhoneServices.FakeMemoryVariable ? fake : null;

    [Theory]
    [InlineData(null, null, 16000, 16000)] // the machine's own memory
    [InlineData("3000", null, 16000, 3000)] // the environment fakes a device
    [InlineData(null, "{\"phone\":{\"totalMemoryMb\":6144}}", 16000, 6144)] // the stand-ins file fakes it
    [InlineData("2048", "{\"phone\":{\"totalMemoryMb\":6144}}", 16000, 2048)] // the environment wins
    [InlineData("lots", null, 16000, 16000)] // malformed: ignored
    [InlineData("-5", null, 16000, 16000)]
    [InlineData(null, "{\"phone\":{\"totalMemoryMb\":\"big\"}}", 16000, 16000)]
    [InlineData(null, "{ not json", 16000, 16000)]
    [InlineData(null, "[1,2]", 16000, 16000)]
    [InlineData(null, "{\"ads\":{\"fill\":1}}", 16000, 16000)] // other stand-ins' settings only
    public void Memory_comes_from_the_fake_device_size_when_one_is_set(string? env, string? standIns, int machineMb, int expectedMb)
    {
        using var h = new EngineHarness();
        if (standIns != null) File.WriteAllText(Path.Combine(h.DataFolder, PhoneServices.StandInsFileName), standIns);

        var phone = new PhoneServices(h.DataFolder, Env(env), () => machineMb);

        Assert.Equal(expectedMb, phone.SystemMemorySizeMb);
        // Megabytes are binary, and the factor is a long because 3000 * 1048576 = 3145728000 is
        // already past the range of an int.
        Assert.Equal(expectedMb * 1048576L, phone.GetTotalMemoryBytes());
        // Reading the property and then calling the method leaves the count at 1, not 2.
        Assert.Equal(1, phone.TotalMemoryReads);
    }

    [Fact]
    public void A_bad_setting_is_logged_once_when_read()
    {
        using var h = new EngineHarness();
        File.WriteAllText(Path.Combine(h.DataFolder, PhoneServices.StandInsFileName), "{ not json");
        // Both sources are bad at once, and both messages are expected: a malformed variable does
        // not keep the file from being read. The constructor is given no engine, yet its messages
        // are looked for in the harness's engine.
        _ = new PhoneServices(h.DataFolder, Env("many"), () => 8000);
        Assert.True(h.Engine.HasLogged("KICKSTAND_FAKE_MEMORY_MB='many'"));
        Assert.True(h.Engine.HasLogged("is not valid JSON"));
    }

    [Fact]
    public void Unknown_machine_memory_is_a_failed_read()
    {
        // With no folder, no fake and a machine size of 0, the two ways of asking differ: the
        // method throws, while the property reports 0.
        var phone = new PhoneServices(null, Env(null), () => 0);
        Assert.Throws<PhoneServiceException>(() => phone.GetTotalMemoryBytes());
        Assert.Equal(0, phone.SystemMemorySizeMb);
    }

    [Fact]
    public void Each_engine_has_its_own_services_from_its_data_folder()
    {
        using var a = new EngineHarness();
        using var b = new EngineHarness();
        File.WriteAllText(Path.Combine(a.DataFolder, PhoneServices.StandInsFileName), "{\"phone\":{\"totalMemoryMb\":4001}}");
        File.WriteAllText(Path.Combine(b.DataFolder, PhoneServices.StandInsFileName), "{\"phone\":{\"totalMemoryMb\":4002}}");
        var first = PhoneServices.For(a.Engine);
        Assert.Same(first, PhoneServices.For(a.Engine));
        var second = PhoneServices.For(b.Engine);
        Assert.NotSame(first, second);

        // A fake size in this process's environment outranks every file; without one each engine reads its own.
        string? env = Environment.GetEnvironmentVariable(PhoneServices.FakeMemoryVariable);
        // Only a positive whole number counts as forced: 3000 makes both engines report 3000,
        // while "lots" or "-5" leaves this null and 4001 and 4002 are expected.
        int? forced = int.TryParse(env, out int mb) && mb > 0 ? mb : null;
        Assert.Equal((forced ?? 4001, forced ?? 4002), (first.SystemMemorySizeMb, second.SystemMemorySizeMb));
    }
}
