/*
 * Measures the managed memory that UIDrawList.Build takes when the same scene is described again
 * and again. Any allocation inside the measured loop fails the test, so Build must reuse its
 * storage.
 */
using ColorClaim.Engine.UI;

namespace ColorClaim.Engine.Tests.UI;

public class DrawListAllocationTests
{
    [Fact]
    public void Describing_an_unchanged_interface_of_nested_stacks_allocates_nothing()
    {
        // The shape of a result card: a panel stacking rows, each row a bar with a label, one row switched off.
        var f = new UiFixture();
        var panel = f.Rect("panel", 100f, 100f, 800f, 1200f);
        panel.SceneObject.AddComponent<Image>().Roundness = 0.2f;
        panel.SceneObject.AddComponent<VerticalStack>().Spacing = 10f;
        for (int i = 0; i < 4; i++)
        {
            var row = f.Rect($"row-{i}", 0f, 0f, 0f, 80f, panel.Transform);
            row.SceneObject.AddComponent<Image>();
            var label = f.Rect($"label-{i}", 0f, 0f, 200f, 80f, row.Transform).SceneObject.AddComponent<Label>();
            label.Text = $"{20 + i}%";
            if (i == 2) row.SceneObject.SetActive(false);
        }
        var list = new UIDrawList();
        // Two builds before measuring let buffers grow and first-use work finish.
        list.Build(f.Scene);
        list.Build(f.Scene);

        // The counter covers this thread only, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) list.Build(f.Scene);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One panel image plus image and label for three visible rows, which proves that the
        // builds really described something.
        Assert.Equal(1 + 3 * 2, list.Commands.Count);
        Assert.Equal(0, allocated);
    }
}
