using Kickstand.Engine.UI;

namespace Kickstand.Game.Audio;

/// <summary>Plays an effect whenever the button on its object is clicked.</summary>
public sealed class PlaySFX_OnClick : Behaviour
{
    /// <summary>Clip name in the "AudioPlayer" asset.</summary>
    public string sfx = GameClips.ButtonSound;

    /// <summary>The button of this object, taken on wake-up; null when it has none.</summary>
    public Button? btn;

    private Action? _onClick;

    protected override void Awake()
    {
        btn = GetComponent<Button>();
        _onClick = OnClick;
    }

    protected override void OnEnable()
    {
        if (btn.IsAlive()) btn.OnClick.AddListener(_onClick!);
    }

    protected override void OnDisable()
    {
        if (btn.IsAlive()) btn.OnClick.RemoveListener(_onClick!);
    }

    public void OnClick() => SoundManager.Play(sfx);
}
