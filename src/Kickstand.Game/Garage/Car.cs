namespace Kickstand.Game.Garage;

/// <summary>One bike on the garage stand: its model and the rider models seated on it, by rider index.</summary>
public sealed class Car
{
    /// <summary>The bike's model, shown while the bike is browsed.</summary>
    public GameObject? item;

    /// <summary>The rider models mounted on this bike, one per rider index.</summary>
    public GameObject?[] characterList = [];
}
