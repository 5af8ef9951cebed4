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
        var occupied = Occupied();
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
        SceneObject shape;
        if (spare.TryGetValue(id, out var kept) && kept.Count > 0 && kept.Pop() is { } again && again.IsAlive())
        {
            shape = again.Object;
            shape.Transform.SetParent(slot, worldPositionStays: false);
            if (shape.GetComponent<Vantiro.Engine.UI.CanvasGroup>() is { } group) group.Alpha = 1f;
            shape.SetActive(true);
        }
        else
        {
            shape = entry.shapeBlock.Instantiate(slot.Object);
        }
        // A shape dealt again into a slot of the same size keeps the scale worked out for it the first time.
        var info = shape.GetComponent<ShapeInfo>();
        var scale = info != null && info.traySlotSize == SlotSize(slot) && info.traySlotSize != Vector2.Zero ? info.trayScale : TrayScale(shape, slot);
        if (info != null) (info.trayScale, info.traySlotSize) = (scale, SlotSize(slot));
        shape.Transform.LocalScale = new Vector3(scale, scale, scale);
        shape.Transform.LocalPosition = new Vector3(800, 0, 0);
        Tweener.LocalMove(shape.Transform, Vector3.Zero, 0.3f);
    }

    // Placed shapes, hidden under the tray and dealt again in place of a new copy of their template: a shape is the
    // same whichever copy it is, and making one is most of what a move costs.
    private readonly Dictionary<int, Stack<ShapeInfo>> spare = [];

    /// <summary>Takes a placed shape off the tray: hidden, and kept to be dealt again.</summary>
    public void ReturnShape(ShapeInfo shape)
    {
        Tweener.KillAll(shape.Object);
        shape.Object.SetActive(false);
        shape.Transform.SetParent(Transform, worldPositionStays: false);
        if (!spare.TryGetValue(shape.ShapeID, out var kept)) spare[shape.ShapeID] = kept = new Stack<ShapeInfo>();
        kept.Push(shape);
    }

    private static Vector2 SlotSize(Transform slot) => slot is RectTransform rt ? rt.Size : Vector2.Zero;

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

    private bool[] occupiedSlots = [];

    /// <summary>Which slots hold a shape, in a kept array (asked after every drop).</summary>
    private bool[] Occupied()
    {
        if (occupiedSlots.Length != ShapeContainers.Length) occupiedSlots = new bool[ShapeContainers.Length];
        for (var i = 0; i < ShapeContainers.Length; i++) occupiedSlots[i] = ShapeIn(ShapeContainers[i]) != null;
        return occupiedSlots;
    }

    public void ReorderShapes()
    {
        var occupied = Occupied();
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
        // Into kept lists: this runs after every drop.
        trayShapes.Clear();
        trayCells.Clear();
        foreach (var slot in ShapeContainers)
            if (ShapeIn(slot) is { } shape) { trayShapes.Add(shape); trayCells.Add(shape.Cells); }
        // An empty tray is waiting for its refill (the last shape was placed since this check was scheduled, and the
        // refill that follows it checks again): that is no dead end.
        if (trayShapes.Count == 0) return;
        var gamePlay = GamePlay.Current;
        if (gamePlay != null && !gamePlay.Board.CanExistingBlocksPlaced(trayCells)) gamePlay.OnUnableToPlaceShape();
    }

    private readonly List<ShapeInfo> trayShapes = [];
    private readonly List<IReadOnlyList<(int Row, int Column)>?> trayCells = [];

    public string GetAllOnBoardShapeNames() => TrayRules.FormatTrayText(ShapeContainers.Select(s => ShapeIn(s)?.ShapeID));

    /// <summary>The live shape in a slot, if any (a placed shape is destroyed at once).</summary>
    public static ShapeInfo? ShapeIn(Transform slot)
    {
        // Indexed: asked many times a drop, and enumerating the children boxes an enumerator.
        for (var i = 0; i < slot.ChildCount; i++)
        {
            var child = slot.GetChild(i).Object;
            if (!child.IsDestroyed && child.GetComponent<ShapeInfo>() is { } info) return info;
        }
        return null;
    }
}
