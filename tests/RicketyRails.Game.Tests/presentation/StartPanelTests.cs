/*
 * Measures that hiding a tutorial panel instantiated from its resource template allocates nothing
 * on the calling thread, and that the panel's object stays active right after the hide and goes
 * inactive within the next 30 frames.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests.presentation;

public class StartPanelTests
{
    [Fact]
    public void The_tap_to_start_closes_a_copied_panel_without_allocating_and_the_panel_then_switches_off()
    {
        using var t = new TestHost();
        var template = Resources.Load("Front/MushroomForest1Tutorial") ?? throw new InvalidOperationException("no panel template");
        var panel = EngineObject.Instantiate(template).GetComponent<StartLevelTutorial>()!;
        Assert.NotNull(panel.mainImage);
        // One open and close first, so the code has run once.
        panel.Show();
        t.Frames(30);
        panel.Hide();
        t.Frames(30);
        Assert.False(panel.gameObject.activeSelf);

        panel.Show();
        t.Frames(30);
        // The counter covers this thread alone and is read right around Hide, so what the frames
        // before and after allocate is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.Hide();
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(panel.gameObject.activeSelf);
        t.Frames(30);

        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0, grew);
    }
}
