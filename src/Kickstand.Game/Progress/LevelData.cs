namespace Kickstand.Game.Progress;

/// <summary>
/// The level progress as the progress file holds it: stars and unlock flag per level (index =
/// level number - 1), a high score, and the flag that asks the next manager for a fresh record.
/// </summary>
[Serializable]
public sealed class LevelData
{
    private int[] Stars;
    private int highScore;
    private bool[] Levels;
    private bool IsGameStartedFirstTime;

    public LevelData(int[] stars, int highScore, bool[] levels, bool isGameStartedFirstTime)
    {
        ArgumentNullException.ThrowIfNull(stars);
        ArgumentNullException.ThrowIfNull(levels);
        Stars = stars;
        this.highScore = highScore;
        Levels = levels;
        IsGameStartedFirstTime = isGameStartedFirstTime;
    }

    public void setStars(int[] stars) => Stars = stars ?? throw new ArgumentNullException(nameof(stars));
    public int[] getStars() => Stars;
    public void setHighScore(int score) => highScore = score;
    public int getHighScore() => highScore;
    public void setLevels(bool[] levels) => Levels = levels ?? throw new ArgumentNullException(nameof(levels));
    public bool[] getLevels() => Levels;
    public void setIsGameStartedFirstTime(bool first) => IsGameStartedFirstTime = first;
    public bool getIsGameStartedFirstTime() => IsGameStartedFirstTime;
}
