using ColorClaim.Engine;

namespace ColorClaim.Game.Common;

/// <summary>
/// The configuration of an object pool. It hands out no objects: the game creates its objects directly, and only
/// returning an object (<see cref="PooledObject.ReturnToPool"/>) does anything.
/// </summary>
public class PoolManager : Component
{
    public List<PoolItemData> itemDatasList = new();
    public Dictionary<int, List<PooledObject>> objectsDictionary = new();

    public PooledObject? GetObject(int hashCode) => null;

    public T? GetObject<T>(int hashCode) where T : class => null;

    public T? GetObject<T>() where T : class => null;

    /// <summary>One pool entry as authored.</summary>
    public struct PoolItemData
    {
        public string name;
        public int prespawnCount;
        public IObjectTemplate<PooledObject>? itemTemplate;
        public int nameHashCode;
    }
}
