using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>
/// The menu's "Reduce motion" switch: a card-wide toggle that keeps the player's choice in <see cref="Motion.Reduce"/>.
/// Its state shows three ways, not by colour alone: the words "On"/"Off", the knob at the right or the left of
/// its track, and the track filled or empty. Enter or Space flips it like a click.
/// </summary>
public sealed class MotionSwitch : Component
{
    public const string LabelText = "Reduce motion";
    public const string OnText = "On";
    public const string OffText = "Off";

    public Toggle Toggle { get; private set; } = null!;
    public Text State { get; private set; } = null!;
    private SceneObject _offKnob = null!;
    private Image _track = null!;

    private static readonly Sprite Capsule = new("hub-switch", SpriteShape.Capsule) { Fill = Color.White };
    private static readonly Sprite TrackEdge = new("hub-switch-track", SpriteShape.Capsule)
    {
        Fill = Color.White, OutlineWidth = 3f, OutlineColor = HubTheme.Muted,
    };
    private static readonly Sprite Knob = new("hub-switch-knob", SpriteShape.Circle) { Fill = Color.White, Shine = true };

    public static Toggle Create(SceneObject parent, Vector2 size)
    {
        var card = UIFactory.Panel(parent, "btn_ReduceMotion", size, sprite: HubTheme.CardSprite, color: HubTheme.Card);
        var row = card.AddComponent<Stack>();
        row.Axis = LayoutAxis.Row;
        row.Spacing = 20f;
        row.Padding = new Padding(28f, 0f, 28f, 0f);
        var toggle = card.AddComponent<Toggle>();
        var view = card.AddComponent<MotionSwitch>();
        view.Toggle = toggle;

        UIFactory.Label(card, "Label", LabelText, HubTheme.Body, new Vector2(300, 50), color: HubTheme.Ink, align: TextAlign.Left);
        UIFactory.Spacer(card);
        view.State = UIFactory.Label(card, "State", OffText, HubTheme.Body, new Vector2(70, 50), color: HubTheme.Ink, align: TextAlign.Right);

        // The knob sits at the track's left when off and at its right when on.
        var track = UIFactory.Panel(card, "Track", new Vector2(96, 52), sprite: TrackEdge, color: HubTheme.Quiet);
        track.GetComponent<Image>()!.RaycastTarget = false;
        view._track = track.GetComponent<Image>()!;
        view._offKnob = KnobAt(track, "KnobOff", 0f, HubTheme.Muted);
        toggle.Checkmark = KnobAt(track, "KnobOn", 1f, HubTheme.Ink);
        foreach (var image in card.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Object != card) image.RaycastTarget = false;

        toggle.SetIsOnWithoutNotify(Motion.Reduce);
        view.Sync(toggle.IsOn);
        toggle.ValueChanged += on =>
        {
            Motion.Reduce = on;
            view.Sync(on);
            Log.Info("Reduce motion: " + (on ? OnText : OffText));
        };
        return toggle;
    }

    private static SceneObject KnobAt(SceneObject track, string name, float side, Color color)
    {
        var knob = UIFactory.Panel(track, name, new Vector2(40, 40), new Vector2(side == 0f ? 26f : -26f, 0f), new Vector2(side, 0.5f), Knob, color);
        return knob;
    }

    protected override void OnEnable()
    {
        // The choice may have changed elsewhere (another scene, a test) since the menu was built.
        if (_track == null) return;
        if (Toggle.IsOn != Motion.Reduce) Toggle.SetIsOnWithoutNotify(Motion.Reduce);
        Sync(Toggle.IsOn);
    }

    private void Sync(bool on)
    {
        State.Value = on ? OnText : OffText;
        _offKnob.SetActive(!on);
        _track.Color = on ? HubTheme.TealDeep : HubTheme.Quiet;
    }
}
