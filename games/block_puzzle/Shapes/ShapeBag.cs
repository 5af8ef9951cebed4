namespace BlockPuzzle;

/// <summary>
/// The weighted, shuffled pool of shape ids, front first. Each shape occurs count × weight times, so within one
/// bag no shape comes more often than its copies allow; the bag is rebuilt whenever it runs dry.
/// </summary>
public sealed class ShapeBag
{
    private readonly IReadOnlyList<ShapeDefinition> _shapes;
    private readonly Func<Func<int, int>> _newShuffleSource;

    /// <param name="shapes">the active shape list</param>
    /// <param name="newShuffleSource">makes a freshly seeded "from 0 below n" draw for each shuffle</param>
    /// <param name="poolCount">copies of each shape per unit of weight</param>
    public ShapeBag(IReadOnlyList<ShapeDefinition> shapes, Func<Func<int, int>> newShuffleSource, int poolCount = 1)
    {
        _shapes = shapes;
        _newShuffleSource = newShuffleSource;
        shapeBlockPoolCount = poolCount;
    }

    public int shapeBlockPoolCount { get; }

    /// <summary>Ids still to be dealt, front first.</summary>
    public List<int> shapeBlockProbabilityPool { get; private set; } = [];

    public void createShapeBlockProbabilityList()
    {
        shapeBlockProbabilityPool = [];
        foreach (var s in _shapes) AddShapeInProbabilityPool(s.BlockID, s.spawnProbability);
        shapeBlockProbabilityPool.Shuffle(_newShuffleSource());
    }

    public void AddShapeInProbabilityPool(int id, int weight)
    {
        var copies = shapeBlockPoolCount * weight;
        for (var i = 0; i < copies; i++) shapeBlockProbabilityPool.Add(id);
    }

    /// <summary>Takes the id at the front, rebuilding the bag first when it is empty. Null only when no shape has a positive weight.</summary>
    public int? TakeNext()
    {
        if (shapeBlockProbabilityPool.Count == 0) createShapeBlockProbabilityList();
        if (shapeBlockProbabilityPool.Count == 0) return null;
        var id = shapeBlockProbabilityPool[0];
        shapeBlockProbabilityPool.RemoveAt(0);
        return id;
    }
}
