namespace ColorClaim.Content.Tests.Generation;

/// <summary>Tests that keep every core busy (tap surveys side by side over many seeds) run on their own, after the
/// rest, so they never slow the tests that wait on a deadline.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Busy every core";
}
