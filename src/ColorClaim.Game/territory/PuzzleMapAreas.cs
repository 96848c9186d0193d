/*
 * Turns the grid of cells into a graph that the turn logic walks: areas are the nodes and links
 * the edges. InitAreas first collects the cells by id and then links areas whose cells touch,
 * storing the walls between them on the link. It needs the cells and walls of the map to exist
 * already. Afterwards only ownership changes: an area's playerID decides whether its neighbours
 * may claim it, and the links tell which walls to hide between areas of one owner.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game.Balls;

namespace ColorClaim.Game.Territory;

/// <summary>Groups the board's cells into areas, one per id, and links the areas that share an edge.</summary>
public class PuzzleMapAreas : Component
{
    // Enumerates in insertion order: the areas' order of the whole territory game.
    public OrderedDictionary<int, Area> areasDictionary = new();
    public PuzzleMap? puzzleMap;

    public void InitAreas(PuzzleMap puzzleMap)
    {
        this.puzzleMap = puzzleMap;
        areasDictionary.Clear();
        // All areas must exist before linking, which looks up both sides by id.
        CollectAreasCells();
        CreateAreasLinks();
    }

    /// <summary>The area of an id; an id without an area is the caller's error (missing key).</summary>
    public Area GetAreaByID(int areaID) => areasDictionary[areaID];

    public List<Area> GetEmptyAreas()
    {
        var list = new List<Area>();
        foreach (var area in areasDictionary.Values)
            if (area.playerID == -1) list.Add(area);
        return list;
    }

    public OrderedDictionary<int, Area> GetAreasDictionary() => areasDictionary;

    private void CollectAreasCells()
    {
        var map = puzzleMap!;
        // An area's place in the order is set by its first cell, column by column: id 7 at (0,0)
        // and id 3 at (0,1) give 7, then 3.
        for (int x = 0; x < map.GridSize.x; x++)
            for (int y = 0; y < map.GridSize.y; y++)
            {
                var cell = map.Cells[x, y];
                if (!areasDictionary.TryGetValue(cell.areaID, out var area))
                {
                    area = new Area(cell.areaID);
                    areasDictionary.Add(cell.areaID, area);
                }
                area.cellsList.Add(cell);
            }
    }

    /// <summary>
    /// Visits each shared edge twice, once from either side. Two areas touching along three edges
    /// get six visits but end with one link and three walls.
    /// </summary>
    private void CreateAreasLinks()
    {
        foreach (var area in areasDictionary.Values)
            foreach (var cell in area.cellsList)
            {
                CheckNeighbor(cell, SideEnum.Side.Up);
                CheckNeighbor(cell, SideEnum.Side.Right);
                CheckNeighbor(cell, SideEnum.Side.Down);
                CheckNeighbor(cell, SideEnum.Side.Left);
            }
    }

    private void CheckNeighbor(PuzzleCell selfCell, SideEnum.Side side)
    {
        var n = SideEnum.GetPosBySide(side, selfCell.cellPos.x, selfCell.cellPos.y);
        var neighbour = puzzleMap!.TryGetCell(n.x, n.y);
        // The board's outer edge has no neighbour and forms no link, so its walls belong to none
        // and are not hidden by a claim.
        if (neighbour is null || neighbour.areaID == selfCell.areaID) return;
        var selfArea = areasDictionary[selfCell.areaID];
        var otherArea = areasDictionary[neighbour.areaID];
        // Found whichever side created it, since CreateLinkWith enters the same link in both
        // areas.
        var link = selfArea.TryGetLink(selfCell.areaID, neighbour.areaID) ?? selfArea.CreateLinkWith(otherArea);
        var wall = selfCell.walls[(int)side];
        // Both cells at an edge hold the same wall object, so the second visit would add it twice
        // without this check.
        if (wall is not null && !link.walls.Contains(wall)) link.walls.Add(wall);
    }

    /// <summary>A group of cells with one id; the unit that players claim.</summary>
    public class Area
    {
        public int ID;
        /// <summary>The owning player's id, or -1 while the area is empty.</summary>
        public int playerID = -1;
        /// <summary>
        /// Null until PuzzleController creates the sources, which happens after the areas are
        /// built.
        /// </summary>
        public BallSpawnSource? spawnSource;
        public List<PuzzleCell> cellsList = new();
        public List<AreaLink> areaLinks = new();

        internal Area(int id) => ID = id;

        /// <summary>
        /// Accepts the ids in either order, because area1 is merely the side that was visited
        /// first.
        /// </summary>
        public AreaLink? TryGetLink(int id1, int id2)
        {
            foreach (var link in areaLinks)
            {
                int a = link.area1.ID, b = link.area2.ID;
                if ((a == id1 && b == id2) || (a == id2 && b == id1)) return link;
            }
            return null;
        }

        public AreaLink CreateLinkWith(Area area2)
        {
            var link = new AreaLink(this, area2);
            areaLinks.Add(link);
            area2.areaLinks.Add(link);
            return link;
        }

        public List<Area> GetEmptyNeighborsAreas()
        {
            var list = new List<Area>();
            foreach (var link in areaLinks)
            {
                var neighbour = link.GetNeighborArea(ID);
                // Ownership is read at the time of the call, so the result holds only until the
                // next claim.
                if (neighbour is not null && neighbour.playerID == -1 && !list.Contains(neighbour)) list.Add(neighbour);
            }
            return list;
        }

        /// <summary>
        /// AddArea calls this for each new area, so a wall goes when the second of its two sides is
        /// claimed by the same player. Walls towards empty or other players' areas stay.
        /// </summary>
        public void HideWallsWithSamePlayer(int playerID)
        {
            foreach (var link in areaLinks)
            {
                var neighbour = link.GetNeighborArea(ID);
                if (neighbour is not null && neighbour.playerID == playerID) link.SetWallsVisible(false);
            }
        }

        /// <summary>
        /// The result may lie outside the area, as with cells around a hole. The count is at least
        /// one, since an area is created together with its first cell.
        /// </summary>
        public Vector3 GetAverageCellsPos()
        {
            float x = 0, y = 0, z = 0;
            foreach (var cell in cellsList)
            {
                var p = cell.Transform.Position;
                x += p.X;
                y += p.Y;
                z += p.Z;
            }
            float n = cellsList.Count;
            return new Vector3(x / n, y / n, z / n);
        }

        public void SetSpawnSourcePosXZ(Vector3 position)
        {
            var t = spawnSource!.Transform;
            // Keeps the source's own height; only the place on the board follows the tap.
            t.Position = new Vector3(position.X, t.Position.Y, position.Z);
        }

        public override string ToString() => $"Area {ID} (player {playerID}, {cellsList.Count} cells)";
    }

    /// <summary>The contact of two areas and the walls on their common border.</summary>
    public class AreaLink
    {
        public Area area1;
        public Area area2;
        public List<Transform> walls = new();

        internal AreaLink(Area area1, Area area2)
        {
            this.area1 = area1;
            this.area2 = area2;
        }

        public Area? GetNeighborArea(int selfID)
        {
            if (selfID == area1.ID) return area2;
            if (selfID == area2.ID) return area1;
            // Reached only with an id from neither side; callers skip the null.
            Log.Error("AreaLink.GetNeighborArea Area1 and Area2 do not contain an input ID");
            return null;
        }

        public void SetWallsVisible(bool isVisible)
        {
            // Acts on all walls of the contact together, so a border between two areas is never
            // half open.
            foreach (var wall in walls) wall.SceneObject.SetActive(isVisible);
        }
    }
}
