/*
 * Measures the bytes allocated by path lookups, a component search and a walk over children, and
 * expects none. The tree is built and stepped once outside the measured part, and the results are
 * kept in outer variables so that the assertions, which may allocate, run after it.
 */
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Core;

/// <summary>Per-frame code finds children by path and walks them; neither may make garbage.</summary>
[Collection(AllocationCollection.Name)]
public class HierarchyAllocationTests
{
    [Fact]
    public void Finding_by_path_and_walking_children_allocate_nothing()
    {
        Transform? found = null, foundLoose = null, missing = null;
        Light? light = null;
        int walked = 0;
        var bytes = FrameBytes.Measured(measure =>
        {
            using var game = new TestGame();
            SceneObject root = null!;
            game.Start("tree", s =>
            {
                root = s.CreateObject("Bay");
                root.CreateChild("BackIn").CreateChild("P0");
                var approach = root.CreateChild("Approach");
                // P0 exists under both BackIn and Approach, so a name alone does not identify an
                // object here.
                approach.CreateChild("P0");
                approach.CreateChild("P1").CreateChild("Lamp").AddComponent<Light>();
            });
            game.Step();
            var t = root.Transform;
            for (int i = 0; i < 100; i++)
            {
                measure.Measure(() =>
                {
                    found = t.Find("Approach/P1");
                    // A leading, doubled or trailing slash must lead to the same object as the
                    // plain path.
                    foundLoose = t.Find("/Approach//P1/");
                    missing = t.Find("Approach/P2");
                    light = root.GetComponentInChildren<Light>();
                    walked = 0;
                    foreach (var child in t.Children) walked += child.ChildCount;
                });
            }
        });

        Assert.True(bytes.Bytes == 0, bytes.ToString());
        Assert.Equal("P1", found?.Name);
        Assert.Same(found, foundLoose);
        Assert.Null(missing);
        Assert.Equal("Lamp", light?.SceneObject.Name);
        // Adds up the children of the root's own children: one under BackIn and two under
        // Approach. Lamp lies deeper and is not counted.
        Assert.Equal(3, walked);
    }
}
