namespace ColorClaim.Engine;

/// <summary>
/// A Physics system whose frame work can run while the host draws the scene (<see cref="Scene.BeginStep"/>):
/// <see cref="Start"/> starts work that touches nothing the drawing reads, and <see cref="Finish"/> waits for it and
/// finishes the frame's part on the caller's thread. <see cref="ISceneSystem.Run"/> does both at once.
/// </summary>
public interface IConcurrentSceneSystem : ISceneSystem
{
    void Start(Scene scene);
    void Finish(Scene scene);
}
