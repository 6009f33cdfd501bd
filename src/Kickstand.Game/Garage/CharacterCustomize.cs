using Kickstand.Game.Flow;

namespace Kickstand.Game.Garage;

/// <summary>Shows, among a set of rider models, the one chosen in <see cref="GlobalPrefs.SelectedCharacter"/>.</summary>
public sealed class CharacterCustomize : Behaviour
{
    /// <summary>The rider models, by rider index.</summary>
    public GameObject?[] CharacterList = [];

    /// <summary>The rider shown.</summary>
    public int selectedCharacterIndex;

    protected override void Start()
    {
        foreach (var c in CharacterList)
        {
            if (c.IsAlive()) c.SetActive(false);
        }
        selectedCharacterIndex = GlobalPrefs.SelectedCharacter;
        if ((uint)selectedCharacterIndex >= (uint)CharacterList.Length)
        {
            Log.Warning($"CharacterCustomize: rider {selectedCharacterIndex} is not in the list of {CharacterList.Length}; rider 0 is shown.");
            selectedCharacterIndex = 0;
        }
        if (CharacterList.Length > 0 && CharacterList[selectedCharacterIndex].IsAlive()) CharacterList[selectedCharacterIndex]!.SetActive(true);
    }
}
