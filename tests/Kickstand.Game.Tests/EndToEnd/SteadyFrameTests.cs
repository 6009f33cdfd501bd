using Kickstand.Engine.Audio;
using Kickstand.Game.Ads;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;
using Kickstand.Platform.Ads;

namespace Kickstand.Game.Tests.EndToEnd;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    /// <summary>
    /// Tests that count the bytes a frame allocates run alone, so other tests' engines and their
    /// collections do not run beside the count.
    /// </summary>
    public const string Name = "Allocation counts";
}

/// <summary>Steady play costs the collector nothing: frame after frame allocates no memory.</summary>
[Collection(AllocationCountCollection.Name)]
public class SteadyFrameTests
{
    /// <summary>
    /// A session whose outside services have answered: the remote settings are read on a worker
    /// thread, so they arrive after a wall-clock while, and the ad networks start and load from
    /// that frame on. Counting only after both have settled, every later frame is the same on a
    /// busy machine as on a quiet one (the engine's clock and the networks' seed decide the rest).
    /// </summary>
    private static GameSession SettledSession(string mode, int level)
    {
        var s = new GameSession(mode, level);
        var callbacks = CallbackQueue.For(s.H.Engine);
        // The limit only bounds a fault: standing frames are cheap, and the worker answers within them.
        bool settled = s.H.RunUntil(() => AdsManager.isMaxAdsInitialized && AdsManager.isAdmobInitialized && callbacks.Pending == 0, 600f);
        if (settled) return s;
        string state = $"MAX up: {AdsManager.isMaxAdsInitialized}, AdMob up: {AdsManager.isAdmobInitialized}, network callbacks due: {callbacks.Pending}";
        s.Dispose();
        Assert.Fail($"the remote settings and the ad networks' first loads never arrived ({state})");
        return s;
    }

    [Theory]
    [InlineData("Stunt", 12, true)]
    [InlineData("Stunt", 1, true)]
    [InlineData("Wheelie", 0, true)]
    [InlineData("Stunt", 12, false)] // standing at the start: the coin counter is checked every frame
    public void Steady_play_allocates_nothing_a_frame(string mode, int level, bool ride)
    {
        using var s = SettledSession(mode, level);
        var plan = s.Plan;
        // Warm up: the first of everything (a gear, a sound, a contact, the intro panel's hiding)
        // may set itself up once. The counted ride is a stretch between two gates: passing one is an event.
        for (int i = 0, warmUp = ride ? 180 : 600; i < warmUp; i++)
        {
            if (ride) s.Steer(plan, 24f);
            s.H.Frame();
        }
        // A collection now rather than inside the count: what it frees is not made again mid-count.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int i = 0; i < 30; i++)
        {
            if (ride) s.Steer(plan, 24f);
            s.H.Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (ride) s.Steer(plan, 24f);
            s.H.Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(GameHandler.isPlayingGame, "the ride is still on");
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 120 steady frames ({bytes / 120.0:0.0} a frame)");
    }

    [Fact]
    public void A_gate_s_event_and_note_allocate_nothing_once_the_first_has_been_shown()
    {
        using var s = SettledSession("Stunt", 12);
        var gates = LevelHandler.ins!.checkpoints;
        // The first note may set itself up; the later ones are counted.
        gates[0].OnCheckPointTriggerEvent.Raise();
        var toast = GameObject.Find("CheckpointToast")!;
        s.H.Frames(120);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        s.H.Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 3; i++)
        {
            gates[i].OnCheckPointTriggerEvent.Raise();
            s.H.Frames(120); // the note grows in and hides again
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(toast.ActiveSelf, "the note has hidden itself again");
        Assert.True(bytes == 0, $"{bytes} bytes allocated by three gates' events and notes");
    }
    [Fact]
    public void Riding_through_gates_and_hearing_their_sound_allocates_nothing()
    {
        using var s = SettledSession("Stunt", 12);
        var plan = s.Plan;
        var audio = AudioSystem.For(s.H.Engine);
        int seen = 0;
        // How many gate sounds started since the last look; reads the history by index, allocating nothing.
        int NewGateSounds()
        {
            var recording = audio.Recording;
            int found = 0;
            for (; seen < recording.Count; seen++)
            {
                if (recording[seen].Clip == SynthClips.Chime) found++;
            }
            return found;
        }
        void Ride()
        {
            s.Steer(plan, 24f);
            s.H.Frame();
        }
        // The first gate's sound, note and event may set themselves up.
        int warmUp = 0;
        while (NewGateSounds() == 0 && warmUp++ < 1200) Ride();
        Assert.True(warmUp < 1200, "the rider reached the first gate");
        for (int i = 0; i < 150; i++) Ride();
        NewGateSounds();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int i = 0; i < 10; i++) Ride();

        // Counted: the next gate, its sound and note (the ride's first knock of the body comes later).
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gates = 0, frames = 0;
        while (gates == 0 && frames++ < 1200)
        {
            Ride();
            gates += NewGateSounds();
        }
        for (int i = 0; i < 150; i++) Ride(); // the last gate's note grows in and hides
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, gates);
        Assert.True(GameHandler.isPlayingGame, "the ride is still on");
        Assert.True(bytes == 0, $"{bytes} bytes allocated over {frames + 150} frames across a gate and its sound");
    }
}
