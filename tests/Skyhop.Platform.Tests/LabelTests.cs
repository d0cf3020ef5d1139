/*
 * Checks that a label shows a set text or a number between two fixed parts, whichever came last,
 * and builds the number's string only when Text is read.
 */
using Skyhop.Platform.UI;

namespace Skyhop.Platform.Tests;

public class LabelTests
{
    [Fact]
    public void A_number_shown_makes_its_text_only_when_the_text_is_read()
    {
        var label = new Label();
        label.ShowNumber("Best ", 1, "!");
        label.ShowNumber("Best ", 2, "!");
        // The two calls above run first so that one-time allocations stay out of this per-thread
        // count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 3; n < 200; n++) label.ShowNumber("Best ", n, "!");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var text = label.Text;
        Assert.Equal("Best 199!", text);
        // Read again, or shown again with the same parts, it is the same text: nothing more is made.
        label.ShowNumber("Best ", 199, "!");
        Assert.Same(text, label.Text);
    }

    [Fact]
    public void A_text_set_and_a_number_shown_replace_each_other()
    {
        var label = new Label();
        label.ShowNumber("", 7, " coins");
        label.Text = "Paused";
        Assert.Equal("Paused", label.Text);
        // The same parts as before the text was set: a label that only compared them with its last
        // number would still read "Paused".
        label.ShowNumber("", 7, " coins");
        Assert.Equal("7 coins", label.Text);
        label.ShowNumber("", -12, "");
        Assert.Equal("-12", label.Text);
        label.Text = "";
        Assert.Equal("", label.Text);
    }
}
