/*
 * Assembles the smallest scene in which a puzzle board can be built, so that tests need no game
 * around it. The constructor wires map, areas and spawner together and gives the spawner plain
 * cell and wall templates; Build then creates a board from a grid of ids and steps the scene.
 * Build may be called again on the same fixture, and each call replaces the previous board.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests.Territory;

/// <summary>A scene with a bare board (map, areas, builder, floor, frame) and minimal templates.</summary>
internal sealed class BoardFixture
{
    public readonly MemoryLogSink Log = new();
    public readonly Scene Scene;
    public readonly PuzzleMap Map;
    public readonly PuzzleMapAreas Areas;
    public readonly PuzzleMapSpawner Spawner;
    public readonly Transform Floor;
    public readonly Transform Frame;
    /// <summary>
    /// The cells share these two instances, so tests can tell a cell's look by comparing
    /// references.
    /// </summary>
    public readonly Material DefaultMaterial = new("cell");
    public readonly Material SelectedMaterial = new("cell selected");

    public BoardFixture()
    {
        Scene = new Scene(seed: 1, logSink: Log);
        var root = Scene.CreateObject("Board");
        Map = root.AddComponent<PuzzleMap>();
        Areas = root.AddComponent<PuzzleMapAreas>();
        Spawner = root.AddComponent<PuzzleMapSpawner>();
        Floor = Scene.CreateObject("Floor", root.Transform).Transform;
        Frame = Scene.CreateObject("Frame", root.Transform).Transform;
        // The height differs from 1 so that a test can see that sizing the frame leaves Y alone.
        Frame.LocalScale = new Vector3(1, 0.25f, 1);
        Map.mapAreas = Areas;
        Map.mapSpawner = Spawner;
        Spawner.bottomPlaneTransform = Floor;
        Spawner.formTransform = Frame;
        Spawner.cellTemplate = new ObjectTemplate<PuzzleCell>("Cell", s =>
        {
            var o = s.CreateObject("Cell");
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = DefaultMaterial;
            var cell = o.AddComponent<PuzzleCell>();
            cell.meshRenderer = renderer;
            cell.defaultMaterial = DefaultMaterial;
            cell.selectedMaterial = SelectedMaterial;
            return cell;
        });
        Spawner.wallTemplate = new ObjectTemplate<Component>("Wall", s =>
        {
            var o = s.CreateObject("Wall");
            // Like the shipped wall: its height axis (local z) turned to world up.
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
            return o.AddComponent<MeshRenderer>();
        });
        Scene.Step(0);
    }

    public void Build(int[,] ids)
    {
        Map.InitMap(ids);
        // A zero-length step lets pending removals from an earlier board take effect without
        // moving time on.
        Scene.Step(0);
    }

    public PuzzleMapAreas.Area Area(int id) => Areas.GetAreaByID(id);

    /// <summary>
    /// Walls between different ids sit in the slots of both cells, so a set is needed to count each
    /// once. Slots between cells of the same id are null and skipped.
    /// </summary>
    public HashSet<Transform> AllWalls()
    {
        var set = new HashSet<Transform>();
        foreach (var cell in Map.Cells)
            foreach (var w in cell.walls)
                if (w is not null) set.Add(w);
        return set;
    }
}
