using System.Numerics;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Tools;

/// <summary>
/// A territory board reduced to what decides its result: the areas (their cell counts and who touches whom), the
/// players' start areas and which of them the human controls. The turn controller's rules are played on bit masks
/// of areas, without a scene: who wins depends only on which areas each player claims, never on the balls, which
/// only fill the claimed areas and hold up the turn while they pour. Turn order, the flag that drops a player
/// without a move, the last active player's sweep of every empty area (islands too) and the result test (player 0
/// never compared when the human sits elsewhere, a tie a win) follow the controller exactly.
/// </summary>
public sealed class TerritoryRules
{
    /// <summary>Most areas a board may have for this model (one bit each).</summary>
    public const int MaxAreas = 64;
    /// <summary>Most players a board may have for this model.</summary>
    public const int MaxPlayers = 4;

    private readonly int[] cells;
    private readonly ulong[] neighbours;
    private readonly ulong[] starts;
    private readonly bool[] human;

    public TerritoryRules(int[] areaCells, ulong[] areaNeighbours, ulong[] startAreas, bool[] humanPlayers, int mainPlayer, int[]? areaIds = null)
    {
        if (areaCells.Length is 0 or > MaxAreas) throw new ArgumentException($"a board has 1 to {MaxAreas} areas, not {areaCells.Length}", nameof(areaCells));
        if (startAreas.Length is 0 or > MaxPlayers) throw new ArgumentException($"a board has 1 to {MaxPlayers} players, not {startAreas.Length}", nameof(startAreas));
        cells = areaCells;
        neighbours = areaNeighbours;
        starts = startAreas;
        human = humanPlayers;
        MainPlayer = mainPlayer;
        AreaIds = areaIds ?? Enumerable.Range(0, areaCells.Length).ToArray();
        AllAreas = areaCells.Length == 64 ? ulong.MaxValue : (1UL << areaCells.Length) - 1;
    }

    /// <summary>The rules of a level's board: areas in the board's scan order, linked where cells touch side by side.</summary>
    public static TerritoryRules Of(PuzzleController.LevelData level)
    {
        var grid = level.areaIdsData.GetCells();
        int rows = grid.GetLength(0), columns = grid.GetLength(1);
        var order = new Dictionary<int, int>();
        var counts = new List<int>();
        for (int x = 0; x < rows; x++)
            for (int y = 0; y < columns; y++)
            {
                if (!order.TryGetValue(grid[x, y], out int a))
                {
                    a = order[grid[x, y]] = order.Count;
                    counts.Add(0);
                }
                counts[a]++;
            }
        if (order.Count > MaxAreas) throw new ArgumentException($"the board has {order.Count} areas; this model takes at most {MaxAreas}");
        var links = new ulong[order.Count];
        for (int x = 0; x < rows; x++)
            for (int y = 0; y < columns; y++)
            {
                int a = order[grid[x, y]];
                if (x + 1 < rows && order[grid[x + 1, y]] is int down && down != a) Link(links, a, down);
                if (y + 1 < columns && order[grid[x, y + 1]] is int right && right != a) Link(links, a, right);
            }
        var players = level.playersData ?? [];
        var startAreas = players.Select(p => order.TryGetValue(p.startAreaIndex, out int a) ? 1UL << a
            : throw new ArgumentException($"start area {p.startAreaIndex} is not on the board")).ToArray();
        int main = 0;
        for (int i = 0; i < players.Length; i++)
            if (players[i].isPlayer) main = i;
        var ids = new int[order.Count];
        foreach (var (id, a) in order) ids[a] = id;
        return new TerritoryRules(counts.ToArray(), links, startAreas, players.Select(p => p.isPlayer).ToArray(), main, ids);
    }

    private static void Link(ulong[] links, int a, int b)
    {
        links[a] |= 1UL << b;
        links[b] |= 1UL << a;
    }

    public int Areas => cells.Length;
    /// <summary>The board's id of each area, by the area's bit: the areas stand in the order the board meets them.</summary>
    public IReadOnlyList<int> AreaIds { get; }
    public int Players => starts.Length;
    public int MainPlayer { get; }
    public ulong AllAreas { get; }
    public int TotalCells => cells.Sum();

    /// <summary>Whether the human's taps choose player <paramref name="player"/>'s claims.</summary>
    public bool IsHuman(int player) => human[player];

    public int Cells(int area) => cells[area];

    /// <summary>Cells in the areas of <paramref name="mask"/>.</summary>
    public int CellsOf(ulong mask)
    {
        int n = 0;
        for (; mask != 0; mask &= mask - 1) n += cells[BitOperations.TrailingZeroCount(mask)];
        return n;
    }

    /// <summary>The empty areas that border one of <paramref name="player"/>'s areas.</summary>
    public ulong Claimable(in TerritoryState s, int player)
    {
        ulong touching = 0;
        for (ulong owned = s[player]; owned != 0; owned &= owned - 1) touching |= neighbours[BitOperations.TrailingZeroCount(owned)];
        return touching & ~s.Owned(Players);
    }

    /// <summary>The position once every player stands on its start area and the first turn has begun.</summary>
    public TerritoryState Start()
    {
        var s = new TerritoryState { Active = (1 << Players) - 1 };
        for (int i = 0; i < Players; i++) s[i] = starts[i];
        StartTurn(ref s);
        return s;
    }

    /// <summary>The player to move claims <paramref name="area"/>; the game then runs on to the next choice or its end.</summary>
    public void Claim(ref TerritoryState s, int area)
    {
        s[s.Turn] |= 1UL << area;
        // The turn's end: a player left without a move is dropped at once, then the next one's turn starts.
        if (Claimable(s, s.Turn) == 0) s.Active &= ~(1 << s.Turn);
        s.Turn = (s.Turn + 1) % Players;
        StartTurn(ref s);
    }

    // Runs blocked players' turns and the last active player's sweep, and stops where someone must choose.
    private void StartTurn(ref TerritoryState s)
    {
        while (true)
        {
            ulong moves = Claimable(s, s.Turn);
            if (moves == 0)
            {
                s.Active &= ~(1 << s.Turn);
                if (s.Active == 0)
                {
                    s.Ended = true;
                    return;
                }
                s.Turn = (s.Turn + 1) % Players;
                continue;
            }
            if ((s.Active & ~(1 << s.Turn)) == 0)
            {
                // Every empty area of the map, also those nobody's areas touch; nobody can move after that.
                s[s.Turn] |= AllAreas & ~s.Owned(Players);
                s.Active = 0;
                s.Ended = true;
                return;
            }
            s.Moves = moves;
            return;
        }
    }

    /// <summary>The human's cells less those of the strongest opponent the game compares them with; the level is
    /// won when this is 0 or more. Player 0 is never compared (the controller's loop starts at 1), so when the human
    /// sits elsewhere player 0's cells do not count against them.</summary>
    public int Margin(in TerritoryState s) => CellsOf(s[MainPlayer]) - RivalCells(s);

    /// <summary>The cells of the strongest opponent the result compares the human with (0 when there is none).</summary>
    public int RivalCells(in TerritoryState s)
    {
        int best = 0;
        for (int i = 1; i < Players; i++)
            if (i != MainPlayer) best = Math.Max(best, CellsOf(s[i]));
        return best;
    }
}
