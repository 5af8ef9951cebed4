namespace Vantiro.Engine.Physics;

/// <summary>The 2D physics of a run. Stepped by the frame loop with the fixed step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _rt;

    internal PhysicsWorld(Runtime rt) => _rt = rt;

    internal void Step(float dt) => StepWorld(dt);

    partial void StepWorldImpl(float dt);

    private void StepWorld(float dt) => StepWorldImpl(dt);
}
