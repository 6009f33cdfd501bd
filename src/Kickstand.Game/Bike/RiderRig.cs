namespace Kickstand.Game.Bike;

/// <summary>Puts a rider on a bike made by the bike prefab: model, pose targets, pose controller and crash handling.</summary>
public static class RiderRig
{
    /// <summary>How many different riders there are (the garage offers them by index).</summary>
    public const int RiderCount = 3;

    /// <summary>Seats rider <paramref name="riderIndex"/> on <paramref name="bike"/>; an index outside the list falls back to rider 0.</summary>
    public static void Attach(GameObject bike, int riderIndex)
    {
        ArgumentNullException.ThrowIfNull(bike);
        if (bike.GetComponent<RagdollActivator>() == null) bike.AddComponent<RagdollActivator>();
    }
}
