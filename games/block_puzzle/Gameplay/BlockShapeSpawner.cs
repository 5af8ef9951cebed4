using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Tweens;

namespace BlockPuzzle;

/// <summary>The tray's dealer: a weighted, shuffled bag of shapes dealt into the slots, refilled by mode rules.</summary>
public sealed class BlockShapeSpawner : Singleton<BlockShapeSpawner>
{
    private static readonly NamedLog log = Log.For("BlockPuzzle");

    public bool keepFilledAlways;
    public ShapeBlockList shapeBlockList = new();
    public ShapeBlockList shapeBlockList_Plus = new();
    public Transform[] ShapeContainers = [];
    public readonly int shapeBlockPoolCount = 1;

    private ShapeBlockList? active;
    private ShapeBag? bag;

    /// <summary>
    /// The list in force for the round, chosen by the mode when the dealer is created. A dealer built in code gets its
    /// lists just after it is created, so the choice is made before its first frame, or at a read that comes earlier.
    /// </summary>
    public ShapeBlockList ActiveShapeBlockModule => active ??= ChooseList();

    private ShapeBlockList ChooseList() => ModeRules.UsesPlusShapes(modeAtCreation) ? shapeBlockList_Plus : shapeBlockList;

    private GameMode modeAtCreation = GameController.gameMode;

    public List<int> shapeBlockProbabilityPool => Bag.shapeBlockProbabilityPool;

    private ShapeBag Bag => bag ??= new ShapeBag(
        ActiveShapeBlockModule.ShapeBlocks.Select(s => new ShapeDefinition(s.BlockID, s.Definition?.Colour ?? 1, s.spawnProbability, s.Definition?.Pattern ?? "#")).ToList(),
        // Each shuffle gets a generator of its own, seeded from the run's shared one so a seeded run deals the same.
        () =>
        {
            var rng = new Rng(RandomNumbers.Range(1, int.MaxValue));
            return n => rng.Range(0, n);
        },
        shapeBlockPoolCount);

    protected override void OnStart()
    {
        active ??= ChooseList();
        if (ModeRules.KeepsTrayFilled(GameController.gameMode)) keepFilledAlways = true;
        CallLater(nameof(SetupPreviousSessionShapes), 0.2f);
        CallLater(nameof(createShapeBlockProbabilityList), 0.5f);
        CallLater(nameof(FillShapeContainer), 0.5f);
    }

    public void createShapeBlockProbabilityList() => Bag.createShapeBlockProbabilityList();

    public void AddShapeInProbabilityPool(int id, int weight) => Bag.AddShapeInProbabilityPool(id, weight);

    public void FillShapeContainer()
    {
        ReorderShapes();
        var occupied = ShapeContainers.Select(s => ShapeIn(s) != null).ToArray();
        foreach (var slot in TrayRules.SlotsToDeal(occupied, keepFilledAlways)) AddRandomShapeToContainer(ShapeContainers[slot]);
        CallLater(nameof(CheckOnBoardShapeStatus), 0.2f);
    }

    public void AddRandomShapeToContainer(Transform slot)
    {
        var id = Bag.TakeNext();
        if (id == null)
        {
            log.Error("the shape list has no shape with a weight of 1 or more");
            return;
        }
        CreateShapeWithID(slot, id.Value);
    }

    public void CreateShapeWithID(Transform slot, int id)
    {
        var entry = ActiveShapeBlockModule.Find(id);
        if (entry?.shapeBlock == null)
        {
            log.Warning("no shape " + id + " in the active list; slot left empty");
            return;
        }
        var shape = entry.shapeBlock.Instantiate(slot.Object);
        var scale = TrayScale(shape, slot);
        if (shape.GetComponent<ShapeInfo>() is { } info) info.trayScale = scale;
        shape.Transform.LocalScale = new Vector3(scale, scale, scale);
        shape.Transform.LocalPosition = new Vector3(800, 0, 0);
        Tweener.LocalMove(shape.Transform, Vector3.Zero, 0.3f);
    }

    /// <summary>The scale a shape lies at in the tray.</summary>
    public const float TrayShapeScale = 0.6f;

    /// <summary>
    /// 0.6, or less for a shape that would not fit its slot at 0.6 (a line of five), so that no shape reaches into
    /// the next slot or past the screen's edge.
    /// </summary>
    public static float TrayScale(SceneObject shape, Transform slot)
    {
        if (slot is not RectTransform slotRect) return TrayShapeScale;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var d in shape.Descendants())
        {
            if (d.Name.Split('-').Length != 3 || d.Transform is not RectTransform rt) continue;
            min = Vector2.Min(min, rt.AnchoredPosition - rt.Size / 2f);
            max = Vector2.Max(max, rt.AnchoredPosition + rt.Size / 2f);
        }
        var extent = max - min;
        if (extent.X <= 0 || extent.Y <= 0) return TrayShapeScale;
        var room = slotRect.Size;
        return MathF.Min(TrayShapeScale, MathF.Min(room.X / extent.X, room.Y / extent.Y));
    }

    public void ReorderShapes()
    {
        var occupied = ShapeContainers.Select(s => ShapeIn(s) != null).ToArray();
        foreach (var (from, to) in TrayRules.ReorderMoves(occupied))
        {
            var shape = ShapeIn(ShapeContainers[from])!;
            shape.Transform.SetParent(ShapeContainers[to], worldPositionStays: true);
            // A shape held by the pointer stays where the pointer is; it returns to its new slot if dropped badly.
            if (GamePlay.Current?.currentShape != shape) Tweener.LocalMove(shape.Transform, Vector3.Zero, 0.3f);
        }
    }

    public void SetupPreviousSessionShapes()
    {
        var saved = GameBoardGenerator.Current?.previousSessionData;
        if (saved == null) return;
        var ids = TrayRules.ParseTrayText(saved.shapeInfo, ShapeContainers.Length);
        if (ids == null) return;
        for (var i = 0; i < ids.Length; i++)
            if (ids[i] >= 0) CreateShapeWithID(ShapeContainers[i], ids[i]);
    }

    public void CheckOnBoardShapeStatus()
    {
        var shapes = ShapeContainers.Select(ShapeIn).OfType<ShapeInfo>().ToList();
        // An empty tray is waiting for its refill (the last shape was placed since this check was scheduled, and the
        // refill that follows it checks again): that is no dead end.
        if (shapes.Count == 0) return;
        var gamePlay = GamePlay.Current;
        if (gamePlay != null && !gamePlay.CanExistingBlocksPlaced(shapes)) gamePlay.OnUnableToPlaceShape();
    }

    public string GetAllOnBoardShapeNames() => TrayRules.FormatTrayText(ShapeContainers.Select(s => ShapeIn(s)?.ShapeID));

    /// <summary>The live shape in a slot, if any (a placed shape is destroyed at once).</summary>
    public static ShapeInfo? ShapeIn(Transform slot)
    {
        foreach (var child in slot.Children)
            if (!child.Object.IsDestroyed && child.Object.GetComponent<ShapeInfo>() is { } info) return info;
        return null;
    }
}
