using System.Runtime.CompilerServices;

namespace ColorClaim.Content.Tools;

/// <summary>
/// A position of a territory game between two choices: each player's areas as a bit mask, whose turn it is, which
/// players may still move, and the claimable areas of the player to move (none once the game has ended). A value,
/// so a search copies it freely.
/// </summary>
public struct TerritoryState
{
    private OwnedAreas owned;

    public int Turn;
    /// <summary>Bit i: player i has not yet been found without a move.</summary>
    public int Active;
    /// <summary>The areas the player to move may claim.</summary>
    public ulong Moves;
    public bool Ended;

    public ulong this[int player]
    {
        readonly get => owned[player];
        set => owned[player] = value;
    }

    /// <summary>Every area owned by one of the first <paramref name="players"/> players.</summary>
    public readonly ulong Owned(int players)
    {
        ulong all = 0;
        for (int i = 0; i < players; i++) all |= owned[i];
        return all;
    }

    /// <summary>What tells two positions apart for the rest of the game (the claimable areas follow from it).</summary>
    public readonly (ulong, ulong, ulong, ulong, int) Key => (owned[0], owned[1], owned[2], owned[3], Turn | Active << 4 | (Ended ? 1 << 9 : 0));

    [InlineArray(TerritoryRules.MaxPlayers)]
    private struct OwnedAreas
    {
        private ulong first;
    }
}
