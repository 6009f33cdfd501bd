using Kickstand.Engine.Tweening;

namespace Kickstand.Game.Flow;

/// <summary>On a level-picker volume: raises one event when the bike enters and another a while later.</summary>
public sealed class LevelPicker : Behaviour
{
    /// <summary>Seconds of real time between the two events.</summary>
    public int TimeToPlay;

    public GameEvent OnTriggerEvent = new("OnTriggerEvent");
    public GameEvent TimerEvent = new("TimerEvent");

    /// <summary>Raises <see cref="OnTriggerEvent"/> now and <see cref="TimerEvent"/> after <see cref="TimeToPlay"/> seconds.</summary>
    public void CurrentLevelToPlay()
    {
        OnTriggerEvent.Raise();
        // Each entry schedules its own call; the time scale does not slow it, and like a delayed
        // call it still runs when the picker's object has been switched off, but not once it is gone.
        Tweens.DelayedCall(TimeToPlay, () =>
        {
            if (Alive) TimerEvent.Raise();
        });
    }
}
