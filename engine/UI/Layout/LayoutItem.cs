namespace Vantiro.Engine.UI;

/// <summary>
/// How one child takes part in its parent's <see cref="Stack"/>: left out (<see cref="Ignore"/>, for decorations
/// placed by hand over the stack), or growing into the space the other children leave (<see cref="Flex"/>).
/// </summary>
public sealed class LayoutItem : Component
{
    /// <summary>The stack leaves this child where it is and keeps no room for it.</summary>
    public bool Ignore { get; set; }

    /// <summary>A share of the main-axis space left over after every child's own size (0: keeps its size).</summary>
    public float Flex { get; set; }
}
