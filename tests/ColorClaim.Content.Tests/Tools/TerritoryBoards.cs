using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Tests.Tools;

/// <summary>Small territory boards for the rules model, written as rows of area ids and a player list.</summary>
internal static class TerritoryBoards
{
    /// <summary>A board from its rows and its players in turn order, each a start area id and whether the human plays it.</summary>
    public static PuzzleController.LevelData Board(int[][] rows, params (int start, bool human)[] players) => new()
    {
        areaIdsData = new IntGrid(rows),
        playersData = players.Select(p => new PuzzleController.PlayerData { startAreaIndex = p.start, isPlayer = p.human, ballsMat = null! }).ToArray(),
    };

    /// <summary>A random board of 2 to 4 rows and columns with up to 6 ids (an id may come in separate regions), and 2
    /// to 4 players on different start areas, the human among them at a random place.</summary>
    public static PuzzleController.LevelData Random(System.Random r)
    {
        int rows = r.Next(2, 5), columns = r.Next(2, 5), ids = r.Next(3, 7);
        var grid = Enumerable.Range(0, rows).Select(_ => Enumerable.Range(0, columns).Select(_ => r.Next(ids)).ToArray()).ToArray();
        var present = grid.SelectMany(x => x).Distinct().OrderBy(_ => r.Next()).ToList();
        int players = Math.Min(present.Count, r.Next(2, 5));
        int human = r.Next(players);
        return Board(grid, Enumerable.Range(0, players).Select(i => (present[i], i == human)).ToArray());
    }
}
