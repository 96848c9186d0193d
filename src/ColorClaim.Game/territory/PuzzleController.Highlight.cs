/*
 * Pulses the claimable areas by recolouring one shared material, selectionCellMaterial, which
 * their cells wear while highlighted. Selecting and deselecting each replace the running
 * cellColorsAnim routine, which in turn runs its colour fades one at a time through
 * changeColorAnim. The tutorShown flag tells the hover and refused-tap code which material to give
 * a cell back.
 */
using System.Collections;
using ColorClaim.Engine;

namespace ColorClaim.Game.Territory;

public partial class PuzzleController
{
    internal void SelectAvailableCells()
    {
        if (cellColorsAnim is not null) StopRoutine(cellColorsAnim);
        tutorShown = true;
        cellColorsAnim = StartRoutine(CellsSelectAnim(availableTurnAreas));
    }

    internal void DeselectAvailableCells()
    {
        if (cellColorsAnim is not null) StopRoutine(cellColorsAnim);
        tutorShown = false;
        cellColorsAnim = StartRoutine(CellsDeselectAnim(availableTurnAreas));
    }

    private IEnumerator CellsSelectAnim(List<PuzzleMapAreas.Area> areas)
    {
        // The fade is a routine of its own, held in its own field; left running, it would write
        // the same material colour as the new one.
        if (changeColorAnim is not null) StopRoutine(changeColorAnim);
        // The selection material starts at the default colour, so switching materials shows no jump.
        selectionCellMaterial.Color = defaultCellMaterial.Color;
        foreach (var area in areas)
            foreach (var cell in area.cellsList)
                cell.Select();
        changeColorAnim = StartRoutine(CellsRecolorAnim(defaultCellMaterial.Color, selectionColor, selectionAnimDuration));
        yield return changeColorAnim;
        yield return Wait.Seconds(waitAfterSelectedTime);
        while (true)
        {
            changeColorAnim = StartRoutine(CellsRecolorAnim(selectionColor, darkSelectionColor, deselectionAnimDuration));
            yield return changeColorAnim;
            yield return Wait.Seconds(waitAfterDeselectedTime);
            changeColorAnim = StartRoutine(CellsRecolorAnim(darkSelectionColor, selectionColor, selectionAnimDuration));
            yield return changeColorAnim;
            yield return Wait.Seconds(waitAfterSelectedTime);
        }
    }

    private IEnumerator CellsDeselectAnim(List<PuzzleMapAreas.Area> areas)
    {
        if (changeColorAnim is not null) StopRoutine(changeColorAnim);
        // Starts from the colour the pulse has reached, so a fade-out in mid-pulse doesn't jump.
        changeColorAnim = StartRoutine(CellsRecolorAnim(selectionCellMaterial.Color, defaultCellMaterial.Color, clickDeselectionAnimDuration));
        yield return changeColorAnim;
        // Only after the fade do cells change material, when both colours match. Popping cells are
        // skipped because PopClaim restores them itself.
        foreach (var area in areas)
            foreach (var cell in area.cellsList)
                if (!popping.Contains(cell)) cell.Deselect();
    }

    private IEnumerator CellsRecolorAnim(Color startColor, Color endColor, float duration)
    {
        float t = 0;
        // With duration 0.5 and frames of 0.25, t goes 0.5, 1, 1.5: the end colour is set at 1,
        // and the routine ends a frame after 1.5.
        while (true)
        {
            t += Scene.Time.DeltaTime / duration;
            // From t = 1 on the end colour itself: a float interpolation at 1 can miss it by a rounding step.
            selectionCellMaterial.Color = t >= 1 ? endColor : Color.Lerp(startColor, endColor, t);
            yield return Wait.Frame;
            if (t > 1) yield break;
        }
    }
}
