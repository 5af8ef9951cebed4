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
        if (txtCounter.IsAlive()) return;
        var image = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        txtCounter = image != null && image.ChildCount > 0 ? image.GetChild(0).Object.GetComponent<Text>() : null;
    }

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
            Picture.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            Vantiro.Engine.Tweens.Tweener.Scale(Picture.Transform, 1f, 0.15f).SetEase(Vantiro.Engine.Tweens.Ease.OutBack);
        }
        blockID = id;
        isFilled = true;
    }

    public void ConvertToFilledBlock(int id)
    {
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
            Picture.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            Vantiro.Engine.Tweens.Tweener.Scale(Picture.Transform, 1f, 0.3f).SetEase(Vantiro.Engine.Tweens.Ease.OutBack);
        }
        isFilled = true;
        isBomb = true;
        SetCounter(counter);
    }

    public void SetCounter(int n)
    {
        FindCounter();
        if (txtCounter != null)
        {
            txtCounter.Value = NumberText.Plain(n);
            txtCounter.Color = n <= 3 ? GameArt.ColourOf(1).Scale(1.2f) : Color.White;
            txtCounter.Object.SetActive(true);
        }
        bombCounter = n;
    }

    public void DecreaseCounter()
    {
        SetCounter(bombCounter - 1);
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
        foreach (var (i, e) in effects)
            if (i == index && e.IsAlive() && !e.ActiveSelf) { fx = e; break; }
        if (fx == null)
        {
            fx = explosion[index].Instantiate(Object);
            // Only an effect that hides itself can be kept; any other removes itself as it likes.
            if (fx.GetComponent<AutoDestroy>() is { } auto)
            {
                auto.Pooled = true;
                effects.Add((index, fx));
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
