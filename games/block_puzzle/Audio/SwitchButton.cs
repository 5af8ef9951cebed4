/*
 * Drives an on/off audio switch in the UI, with one subclass for sound and one for music. The base
 * class owns the click and the picture, while the subclasses supply the state, the toggle and the
 * event to follow. A click only asks AudioManager to toggle; the picture is redrawn when the
 * status event calls Show, or when the component is enabled.
 */
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The sound or music switch: its click toggles the switch, its image follows the announcements.</summary>
public abstract class SwitchButton : Component
{
    public Button? btn;
    public Image? btnImage;
    public Sprite? onSprite = GameArt.SoundOn;
    public Sprite? offSprite = GameArt.SoundOff;
    /// <summary>Shown over the glyph while the switch is off.</summary>
    public SceneObject? offMark;

    protected abstract bool IsOn { get; }
    protected abstract void Toggle();
    protected abstract void Listen(bool subscribe);

    protected override void OnStart()
    {
        btn?.AddListener(() =>
        {
            // Requested before the toggle, so the click that turns sound off is still played under
            // the old state.
            AudioManager.Instance.PlayButtonClickSound();
            Toggle();
        });
    }

    protected override void OnEnable()
    {
        Listen(true);
        // Events raised while disabled were missed, so the current state is read afresh here.
        Show(IsOn);
    }

    /// <summary>
    /// The event is static and would otherwise keep this component referenced and called.
    /// </summary>
    protected override void OnDisable() => Listen(false);

    protected void Show(bool on)
    {
        if (btnImage != null) btnImage.Sprite = on ? onSprite : offSprite;
        offMark?.SetActive(!on);
    }
}

public sealed class SoundButton : SwitchButton
{
    /// <summary>
    /// These names forward to the base fields, so setting either one changes the same button.
    /// </summary>
    public Button? btnSound { get => btn; set => btn = value; }
    public Image? btnSoundImage { get => btnImage; set => btnImage = value; }
    public Sprite? soundOnSprite { get => onSprite; set => onSprite = value; }
    public Sprite? soundOffSprite { get => offSprite; set => offSprite = value; }

    protected override bool IsOn => AudioManager.Instance.isSoundEnabled;
    protected override void Toggle() => AudioManager.Instance.ToggleSoundStatus();
    protected override void Listen(bool subscribe)
    {
        if (subscribe) AudioManager.OnSoundStatusChangedEvent += Show;
        else AudioManager.OnSoundStatusChangedEvent -= Show;
    }
}

public sealed class MusicButton : SwitchButton
{
    public Button? btnMusic { get => btn; set => btn = value; }
    public Image? btnMusicImage { get => btnImage; set => btnImage = value; }
    public Sprite? musicOnSprite { get => onSprite; set => onSprite = value; }
    public Sprite? musicOffSprite { get => offSprite; set => offSprite = value; }

    protected override bool IsOn => AudioManager.Instance.isMusicEnabled;
    protected override void Toggle() => AudioManager.Instance.ToggleMusicStatus();
    protected override void Listen(bool subscribe)
    {
        if (subscribe) AudioManager.OnMusicStatusChangedEvent += Show;
        else AudioManager.OnMusicStatusChangedEvent -= Show;
    }
}
