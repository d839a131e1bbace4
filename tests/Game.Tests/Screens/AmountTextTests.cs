/*
 * Checks that AmountText.Show keeps a label's string while the shown characters stay the same. The
 * test sets the invariant culture first and restores the old one in a finally block, so "1.2M/s"
 * has a point on any machine and other tests are unaffected.
 */
using System.Globalization;
using Crusher.Engine.UI;
using Crusher.Game.Screens;
using Crusher.Game.Tests.Framework;

namespace Crusher.Game.Tests.Screens;

public class AmountTextTests
{
    [Fact]
    public void A_growing_amount_gets_a_new_text_only_when_its_characters_change_and_allocates_nothing_otherwise()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            ShowGrowingAmount();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    private static void ShowGrowingAmount()
    {
        var label = new UILabel();
        AmountText.Show(label, 1_234_500, suffix: "/s");
        Assert.Equal("1.2M/s", label.Text);
        var first = label.Text;

        Assert.Equal(0, Allocations.OnThisThread(() =>
        {
            // The amount climbs from 1,234,500 to 1,244,490, which still shows as 1.2M.
            for (int i = 0; i < 1000; i++) AmountText.Show(label, 1_234_500 + i * 10, suffix: "/s");
        }));
        Assert.Same(first, label.Text);

        // 1.26M rounds up to 1.3M, so the label needs a new text.
        AmountText.Show(label, 1_260_000, prefix: "$", suffix: "/s");
        Assert.Equal("$1.3M/s", label.Text);
    }
}
