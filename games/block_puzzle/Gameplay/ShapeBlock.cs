using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>One cell of a shape: its object and its row and column inside the shape.</summary>
public sealed record ShapeBlock(SceneObject block, int rowID, int columnID);
