using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>One board cell: empty, previewed, filled with a shape's colour, or a bomb with a counter.</summary>
public sealed class Block : Component, IBoardCell
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public int rowID;
    public int columnID;
    public bool isFilled;
    public Image? blockImage;
    /// <summary>
    /// The shape that filled the cell, or -1 for none. ConvertToBomb leaves it alone, so a bomb on
    /// an empty cell keeps -1; test isFilled for occupancy.
    /// </summary>
    public int blockID = -1;
    public int bombCounter;
    public Text? txtCounter;
    public bool isBomb;
    public List<Template> explosion = [];

    /// <summary>The glow shown while a held shape would complete a line through this cell.</summary>
    public SceneObject? lineHint;

    public bool IsLineHinted => lineHint.IsAlive() && lineHint.ActiveSelf;

    public void SetLineHint(bool on)
    {
        if (lineHint.IsAlive() && lineHint.ActiveSelf != on) lineHint.SetActive(on);
    }

    int IBoardCell.Row => rowID;
    int IBoardCell.Column => columnID;
    bool IBoardCell.Filled => isFilled;

    protected override void OnEnable()
    {
        if (ModeRules.HasBombs(GameController.gameMode)) FindCounter();
    }

    private void FindCounter()
    {
        // A live text is kept; otherwise the child path is walked again, and a missing child gives
        // null.
        if (txtCounter.IsAlive()) return;
        var image = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        txtCounter = image != null && image.ChildCount > 0 ? image.GetChild(0).Object.GetComponent<Text>() : null;
    }

    /// <summary>
    /// Only a found image is cached; a null result is looked up again on the next read.
    /// </summary>
    private Image? Picture => blockImage ??= Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<Image>() : null;

    /// <summary>Placement preview at half alpha. A filled cell keeps its look (a bomb may land on a previewed cell).</summary>
    public void SetHighlightImage(Sprite? image)
    {
        if (isFilled || Picture == null) return;
        Picture.Sprite = image;
        Picture.Color = new Color(1, 1, 1, 0.5f);
    }

    public void StopHighlighting()
    {
        if (isFilled || Picture == null) return;
        Picture.Sprite = null;
        Picture.Color = new Color(1, 1, 1, 0);
    }

    public void SetBlockImage(Sprite? image, int id)
    {
        if (Picture != null)
        {
            Picture.Sprite = image;
            Picture.Color = Color.White;
            Pop(0.6f, 0.15f);
        }
        blockID = id;
        isFilled = true;
    }

    public void ConvertToFilledBlock(int id)
    {
        // The image is looked up before anything changes, so an unknown shape leaves the cell as
        // it was.
        var image = BlockShapeSpawner.Instance.ActiveShapeBlockModule.ImageOf(id);
        if (image == null)
        {
            log.Warning("saved cell " + rowID + "," + columnID + " names shape " + id + ", which this mode does not have; left empty");
            return;
        }
        if (Picture != null)
        {
            Picture.Sprite = image;
            Picture.Color = Color.White;
        }
        isFilled = true;
        blockID = id;
    }

    public void ConvertToBomb(int counter)
    {
        if (Picture != null)
        {
            Picture.Sprite = GamePlay.Instance.BombSprite;
            Picture.Color = Color.White;
            Pop(0.3f, 0.3f);
        }
        isFilled = true;
        isBomb = true;
        SetCounter(counter);
    }

    // The picture grows from a smaller size to full with a small overshoot. Run by the cell itself rather than by a
    // tween: every placed cell pops, and a tween is made anew each time.
    private float popFrom = 1f, popSeconds, popStart;
    private bool popping;

    private void Pop(float from, float seconds)
    {
        (popFrom, popSeconds, popStart, popping) = (from, seconds, Time.TimeSinceStart, true);
        Picture!.Transform.LocalScale = new Vector3(from, from, 1);
    }

    protected override void OnUpdate()
    {
        if (!popping) return;
        var t = (Time.TimeSinceStart - popStart) / popSeconds;
        if (t >= 1f || Picture == null) popping = false;
        var s = t >= 1f ? 1f : popFrom + (1f - popFrom) * Vantiro.Engine.Tweens.Easing.Apply(Vantiro.Engine.Tweens.Ease.OutBack, t);
        if (Picture != null) Picture.Transform.LocalScale = new Vector3(s, s, 1);
    }

    public void SetCounter(int n)
    {
        FindCounter();
        if (txtCounter != null)
        {
            txtCounter.Value = NumberText.Plain(n);
            // A counter starting at 9 stays white down to 4 and is tinted from 3 on.
            txtCounter.Color = n <= 3 ? GameArt.ColourOf(1).Scale(1.2f) : Color.White;
            txtCounter.Object.SetActive(true);
        }
        // Kept even when no text was found, so the countdown does not depend on the display.
        bombCounter = n;
    }

    public void DecreaseCounter()
    {
        SetCounter(bombCounter - 1);
        // Fires only on reaching exactly zero: 1 becomes 0 and reports, while a further step to -1
        // does not.
        if (bombCounter == 0) GamePlay.Instance.OnBombCounterOver();
    }

    public void RemoveCounter()
    {
        FindCounter();
        if (txtCounter != null)
        {
            txtCounter.Value = "";
            txtCounter.Object.SetActive(false);
        }
        bombCounter = 0;
        isBomb = false;
    }

    // The effects this cell has shown, kept hidden between breaks: a break shows one of its colour again rather than
    // making a new one (a cell where a broken row and column cross may need two at once).
    private readonly List<(int Index, SceneObject Effect)> effects = [];

    private void PlayEffect(int index)
    {
        SceneObject? fx = null;
        var spare = -1;
        for (var k = 0; k < effects.Count; k++)
        {
            var (i, e) = effects[k];
            if (!e.IsAlive() || e.ActiveSelf) continue;
            if (i == index) { fx = e; break; }
            spare = k;
        }
        // A hidden effect of another colour takes this colour's look, so a cell keeps one or two effects, not one per colour.
        if (fx == null && spare >= 0 && EffectLook.Of(explosion[index]) is { } look && effects[spare].Effect.GetComponent<Vantiro.Engine.Drawing.ParticleBurst>() is { } burst)
        {
            look.ApplyTo(burst);
            fx = effects[spare].Effect;
            effects[spare] = (index, fx);
        }
        if (fx == null)
        {
            fx = explosion[index].Instantiate(Object);
            // Only an effect that hides itself can be kept; any other removes itself as it likes.
            if (fx.GetComponent<AutoDestroy>() is { } auto)
            {
                auto.Pooled = true;
                effects.Add((index, fx));
                EffectLook.Remember(explosion[index], fx);
            }
            fx.Transform.LocalScale = new Vector3(75, 75, 1.25f);
            fx.Transform.LocalPosition = Vector3.Zero;
            return;   // a new effect plays when it starts
        }
        fx.Transform.LocalScale = new Vector3(75, 75, 1.25f);
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.SetActive(true);
        fx.GetComponent<Vantiro.Engine.Drawing.ParticleBurst>()?.Play();
    }

    public void ClearBlock(int effectIndex)
    {
        if (effectIndex >= 0 && effectIndex < explosion.Count) PlayEffect(effectIndex);
        popping = false;
        if (Picture != null)
        {
            Picture.Transform.LocalScale = Vector3.One;
            Picture.Sprite = null;
            Picture.Color = new Color(0, 0, 0, 0);
        }
        isFilled = false;
        blockID = -1;
        if (ModeRules.HasBombs(GameController.gameMode)) RemoveCounter();
    }
}
