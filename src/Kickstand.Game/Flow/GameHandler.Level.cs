using Kickstand.Engine.Storage;
using System.Collections;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Flow;

public sealed partial class GameHandler
{
    /// <summary>The levels of the scene; the scene replaces the two empty entries.</summary>
    public Levels[] levels = [new Levels(), new Levels()];

    /// <summary>One bike rig per bike index.</summary>
    public Player[] player = [];

    /// <summary>The control HUD; only its enabled flag is used.</summary>
    public Canvas? controlCanvas;

    /// <summary>Shown in Stunt mode, hidden in Wheelie mode.</summary>
    public GameObject? radarPanel;

    /// <summary>The bike's touch buttons, released when the level is passed.</summary>
    public UiButton_Velvane[] uiButtons = [];

    public GameEvent eventGameStart = new("eventGameStart");
    public GameEvent eventPause = new("eventPause");
    public GameEvent eventResume = new("eventResume");
    public GameEvent eventFail = new("eventFail");
    public GameEvent eventSuccess = new("eventSuccess");

    /// <summary>Reward lines of the end panels: base coins, bonus, sum.</summary>
    public Text? txtLevelCompleteTotalCoins, txtBonus, txtReward;

    /// <summary>The coin total on the HUD.</summary>
    public Text? GlobalCoinsTxt;

    public Text[] levelInstructionText = [];
    public Text[] ChallengeTypeText = [];

    /// <summary>Seconds of real time before the delayed game start of <see cref="ShowMission"/>.</summary>
    public int LevelStartTimer = 60;

    /// <summary>The object of the level in play.</summary>
    public GameObject? currentLevel;

    /// <summary>Root of the bike rig placed for the level; the end point stops the bike through it.</summary>
    public GameObject? CurrentPlayerVehicle;

    /// <summary>The level number shown in the wake-up log.</summary>
    public int CurrentLevelint;

    /// <summary>The reward a rewarded ad is pending for.</summary>
    public WatchVideoType rewardedAdType;

    /// <summary>Base coins of every level end.</summary>
    public const int LevelEndBase = 500;

    /// <summary>One of these is added to the base, with equal chance.</summary>
    public static readonly int[] LevelEndBonus = [30, 50, 70, 100];

    // A level ends once: later LevelUP or LevelFail calls (end point re-entered, crash after the
    // finish, a cancelled keep-playing offer) would pay a second reward and raise a second event.
    private bool _levelEnded;

    // The reward paid at the level end, which the double reward pays again.
    private int _lastReward;
    private bool _doubleRewardPaid;

    // Bike resets during this level; each costs a star.
    private int _resets;

    /// <summary>Stars for passing this level now: 3, less one per bike reset, at least 1.</summary>
    public int StarsEarned => Math.Max(1, 3 - _resets);

    /// <summary>True once this level has been passed or failed.</summary>
    public bool LevelEnded => _levelEnded;

    protected override void Awake()
    {
        ins = this;
        FollowCoins();
        string mode = Prefs.GetString(PrefKeys.GameMode, "");
        if (mode == PrefKeys.ModeWheelie)
        {
            levelNo = 0;
            playerId = GlobalPrefs.SelectedCar;
            CurrentLevelint = 0;
            Log.Info($"Wheelie Mode Selected level No {levelNo} player Id {playerId} Current Level {CurrentLevelint}");
            if (radarPanel.IsAlive()) radarPanel.SetActive(false);
        }
        else if (mode == PrefKeys.ModeStunt)
        {
            levelNo = GlobalPrefs.LevelNo;
            playerId = GlobalPrefs.SelectedCar;
            CurrentLevelint = GlobalPrefs.LevelNo;
            Log.Info($"Stunt Mode Selected level No {levelNo} player Id {playerId} Current Level {CurrentLevelint}");
            if (radarPanel.IsAlive()) radarPanel.SetActive(true);
        }
    }

    protected override void Start()
    {
        GamePause.ClearSceneHolds();
        levelScore = 0;
        // A reward owed by a game that stopped before paying it (or a restart inside the wait) is paid first.
        PayOwedReward();
        ShowHudCoins();
        StartLevel();
    }

    private void StartLevel()
    {
        isPlayingGame = true;
        levelNo = ValidLevel(levelNo);
        playerId = ValidPlayer(playerId);

        var level = levels[levelNo];
        currentLevel = level.EnsureBuilt();
        currentLevel!.SetActive(true);
        if (level.hasEvent) level.EventLevelStart.Raise();

        CurrentPlayerVehicle = PlaceBikeAtSpawn();
        LevelGameplayInProgress = true;
    }

    private bool IsPlayable(int index) =>
        index >= 0 && index < levels.Length && levels[index] is { } level
        && (level is { levelObject: null, buildLevel: not null } || level.levelObject is { } root && root.IsAlive() && root.Transform.ChildCount > 0);

    /// <summary>The level to play for <paramref name="index"/>: itself when the scene has it, else the first stunt level (or the wheelie level).</summary>
    private int ValidLevel(int index)
    {
        if (IsPlayable(index)) return index;
        int fallback = IsPlayable(1) ? 1 : 0;
        for (int i = 0; !IsPlayable(fallback) && i < levels.Length; i++) fallback = i;
        if (!IsPlayable(fallback)) throw new InvalidOperationException("GameHandler: the scene has no playable level.");
        Log.Warning($"GameHandler: level {index} is not in this scene; playing level {fallback} instead.");
        return fallback;
    }

    private bool IsRig(int index) =>
        index >= 0 && index < player.Length && player[index] is { player: { } p, Rotator: { } r } && p.IsAlive() && r.IsAlive();

    private int ValidPlayer(int index)
    {
        if (IsRig(index)) return index;
        int fallback = 0;
        while (fallback < player.Length && !IsRig(fallback)) fallback++;
        if (fallback >= player.Length) throw new InvalidOperationException("GameHandler: the scene has no bike rig.");
        Log.Warning($"GameHandler: bike {index} is not in this scene; riding bike {fallback} instead.");
        return fallback;
    }

    /// <summary>The level is passed; <paramref name="time"/> is the delay in seconds before the end sequence.</summary>
    public void LevelUP(float time)
    {
        if (!BeginLevelEnd(nameof(LevelUP))) return;
        // A passed stunt level keeps its stars and opens the next one on the level-select screen.
        bool stuntPass = Prefs.GetString(PrefKeys.GameMode, "") == PrefKeys.ModeStunt && levelNo >= 1;
        // The reward is noted as owed for this pass first: a game stopped before the pass is kept
        // does not pay it, one stopped after pays it at its next start.
        OweLevelEndReward(stuntPass ? levelNo : 0);
        if (stuntPass) Progress.LevelManger.RecordPass(levelNo, StarsEarned);
        foreach (var button in uiButtons)
        {
            if (button.IsAlive()) button.isPressed = false;
        }
        StartSequence(EndSequence(time, "LevelUp"));
        StartSequence(SuccessSequence(time));
    }

    /// <summary>The level is failed; <paramref name="time"/> is the delay in seconds.</summary>
    public void LevelFail(float time)
    {
        if (!BeginLevelEnd(nameof(LevelFail))) return;
        OweLevelEndReward(0);
        StartSequence(EndSequence(time, "LevelFail"));
        StartSequence(FailureSequence(time));
    }

    private bool BeginLevelEnd(string what)
    {
        if (_levelEnded)
        {
            Log.Info($"GameHandler: {what} ignored, the level has already ended.");
            return false;
        }
        _levelEnded = true;
        isPlayingGame = false;
        // A running back-wheelie counter pays out now rather than after the end panel.
        CoinAddImageHide();
        return true;
    }

    private IEnumerator EndSequence(float time, string sound)
    {
        // A wait of 0 lasts until the next frame.
        if (time > 0f) yield return Wait.Seconds(time);
        else yield return null;
        ToggleCanvasHUD(false);
        var music = GameObject.Find("Music");
        if (music.IsAlive())
        {
            var source = music.GetComponent<Kickstand.Engine.Audio.AudioSource>();
            if (source.IsAlive()) source.Stop();
        }
        PlaySFX(sound);
    }

    private IEnumerator SuccessSequence(float time)
    {
        yield return Wait.Seconds(time + 1f);
        PayLevelEndReward();
        eventSuccess.Raise();
    }

    private IEnumerator FailureSequence(float time)
    {
        yield return Wait.Seconds(time);
        PayLevelEndReward();
        eventFail.Raise();
    }

    private void PayLevelEndReward()
    {
        int reward = LevelEndBase + _owedBonus;
        SetText(txtLevelCompleteTotalCoins, LevelEndBase);
        SetText(txtBonus, _owedBonus);
        SetText(txtReward, reward);
        _lastReward = reward;
        // On the disk before the end panel says it was paid, with the note of the debt cleared in
        // the same write; the HUD's label follows the bank.
        Prefs.DeleteKey(OwedForLevelKey);
        Coins.CoinBank.Current.Earn(reward, Coins.CoinReasons.LevelEnd, clearKey: OwedRewardKey);
    }

    private static void SetText(Text? label, int value)
    {
        if (label.IsAlive()) label.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Turns the control HUD on or off.</summary>
    public void ToggleCanvasHUD(bool toggle)
    {
        if (controlCanvas.IsAlive()) controlCanvas.Enabled = toggle;
    }

    /// <summary>Puts the bike back on the level's spawn point, standing still.</summary>
    public void ResetPlayerPosition()
    {
        if (!currentLevel.IsAlive() || !IsRig(playerId)) return;
        _resets++;
        var bike = PlaceBikeAtSpawn();
        var ragdoll = bike.GetComponent<RagdollActivator>();
        if (ragdoll.IsAlive()) ragdoll.ResetBikeImmediate();
    }

    /// <summary>
    /// Puts the current rig's bike on the level's spawn point (its first child), out of any parent,
    /// and turns it on; the body joins the world again where the bike now stands.
    /// </summary>
    private GameObject PlaceBikeAtSpawn()
    {
        var spawn = currentLevel!.Transform.GetChild(0);
        var rig = player[playerId];
        var bike = rig.player!;
        bike.SetActive(false);
        rig.Rotator!.Transform.WorldRotation = spawn.WorldRotation;
        // The rig's root carries the body, so the root moves; moving only the rotator would pull
        // the bike's model away from its body.
        bike.Transform.Position = spawn.Position;
        bike.Transform.SetParent(null, true);
        bike.SetActive(true);
        return bike;
    }

    /// <summary>Throws the rider off the current bike.</summary>
    public void ForceRagdoll()
    {
        if (!IsRig(playerId)) return;
        var ragdoll = player[playerId].player!.GetComponent<RagdollActivator>();
        if (ragdoll.IsAlive()) ragdoll.ForceActivateRagdoll();
    }

    /// <summary>Plays a named sound through the sound manager.</summary>
    public void PlaySFX(string name) => SoundManager.Play(name);
}
