/*
 * Asks AutoplaySession for the screen point of each cell on each shipped territory level and casts
 * a ray through it to see what is hit. Misses are gathered first, so a failure lists all of the
 * board's bad cells by position.
 */
using ColorClaim.Content.Tests.Balls;
using ColorClaim.Content.Tools;
using ColorClaim.Engine.Physics;

namespace ColorClaim.Content.Tests;

/// <summary>The scripted player's press on a cell lands on that cell, where walls in front hide its middle too.</summary>
public class ScriptedPressTests
{
    [Theory]
    [MemberData(nameof(ShippedLevelIndices.Territory), MemberType = typeof(ShippedLevelIndices))]
    public void A_press_on_any_cell_of_a_fresh_board_lands_on_that_cell(int index)
    {
        using var level = new FillCoverageTests.PlayedLevel(index, seed: 1);
        var camera = level.Objects.Camera;
        var world = PhysicsWorld.Of(level.Scene);
        var missed = new List<string>();
        foreach (var cell in level.Controller.puzzleMap!.Cells)
        {
            // Cells can hold null entries, which have nothing to press.
            if (cell is null) continue;
            var p = AutoplaySession.PressPoint(camera, cell);
            if (!world.RaycastFromScreen(camera, p, out var hit) || !ReferenceEquals(hit.Collider.SceneObject, cell.SceneObject))
                missed.Add($"cell at {cell.Transform.Position}");
        }
        Assert.Empty(missed);
    }
}
