/*
 * Feeds PreferenceStore extreme or damaged data, either as raw file text or through its setters,
 * and checks that reads do not throw and good values survive. Round trips use a second store on
 * the same path, so the values must come from disk and not from the first store's memory. The
 * constructor makes a fresh folder for each test and Dispose deletes it.
 */
using Kickstand.Engine.Storage;

namespace Kickstand.Engine.Tests.Storage;

public sealed class PreferenceEdgeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-prefs-edge-" + Guid.NewGuid().ToString("N"));

    public PreferenceEdgeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("{\"Coins\": {\"int\": 1e30}}")]
    [InlineData("{\"Coins\": {\"int\": null}}")]
    [InlineData("{\"Coins\": {\"int\": 1, \"int\": 2}}")]
    [InlineData("{\"Coins\": {\"int\": 1}, \"Coins\": {\"int\": 2}}")]
    [InlineData("{\"Coins\": {\"float\": [1]}}")]
    [InlineData("{\"Coins\": {\"float\": \"1,5\"}}")]
    public void A_damaged_file_never_throws_out_of_a_read(string contents)
    {
        File.WriteAllText(PrefsPath, contents);
        var s = new PreferenceStore(PrefsPath);
        // Only the absence of an exception is checked; what GetInt returns for these rows is left
        // open here.
        var ex = Record.Exception(() => s.GetInt("Coins"));
        Assert.Null(ex);
    }

    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    public void Odd_floats_round_trip_and_keep_the_rest_of_the_file(float value)
    {
        var a = new PreferenceStore(PrefsPath);
        a.SetFloat("v", value);
        a.SetString("big", new string('x', 1 << 20));
        a.SetInt("Coins", int.MaxValue);
        a.Save();

        var b = new PreferenceStore(PrefsPath);
        // Bits are compared because -0f == 0f, so an ordinary comparison could miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(b.GetFloat("v")));
        Assert.Equal(1 << 20, b.GetString("big").Length);
        Assert.Equal(int.MaxValue, b.GetInt("Coins"));
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_and_the_stored_value_stays(float value)
    {
        var a = new PreferenceStore(PrefsPath);
        a.SetFloat("Volume", 0.6f);
        a.Save();
        a.SetFloat("Volume", value);
        // The value is refused when set, not when saved: the store still answers 0.6 before the
        // second save, and the file holds 0.6 after it.
        Assert.Equal(0.6f, a.GetFloat("Volume"));
        a.Save();
        Assert.Equal(0.6f, new PreferenceStore(PrefsPath).GetFloat("Volume"));
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1 and would wrap to 1; 3000000000 would wrap to -1294967296.
    /// </summary>
    [Theory]
    [InlineData("3000000000", int.MaxValue)]
    [InlineData("-3000000000", int.MinValue)]
    [InlineData("4294967297", int.MaxValue)]
    public void An_int_past_the_range_reads_as_the_nearest_int_not_a_wrapped_one(string raw, int expected)
    {
        File.WriteAllText(PrefsPath, "{\"Coins\": {\"int\": " + raw + "}}");
        Assert.Equal(expected, new PreferenceStore(PrefsPath).GetInt("Coins"));
    }

    /// <summary>
    /// A lone high surrogate, a lone low one and an embedded NUL. What counts is that Coins
    /// survives beside them and that the save left nothing dirty; the name itself is not compared.
    /// </summary>
    [Theory]
    [InlineData("\ud83c")]
    [InlineData("name\udfc1")]
    [InlineData("a\0b")]
    public void A_string_with_broken_text_saves_and_reads_back(string value)
    {
        var a = new PreferenceStore(PrefsPath);
        a.SetString("name", value);
        a.SetInt("Coins", 7);
        a.Save();
        var b = new PreferenceStore(PrefsPath);
        Assert.Equal(7, b.GetInt("Coins"));
        Assert.False(a.IsDirty);
    }

    [Fact]
    public void A_file_the_user_may_not_read_gives_defaults_instead_of_a_crash()
    {
        // Write-only even for root, so it stands in for a prefs file left by another user.
        const string unreadable = "/proc/sys/vm/compact_memory";
        // Only reads are made on this path, a kernel control file outside the temp folder; each
        // has to return the caller's default.
        var s = new PreferenceStore(unreadable);
        Assert.Equal(5, s.GetInt("Coins", 5));
        Assert.Equal("d", s.GetString("GameMode", "d"));
    }
}
