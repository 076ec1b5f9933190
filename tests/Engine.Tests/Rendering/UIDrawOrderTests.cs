using Nightward.Engine.Backends;
using E = Nightward.Engine.Backends.UIDrawOrder.Element;

namespace Nightward.Engine.Tests.Rendering;

public sealed class UIDrawOrderTests
{
    private static bool Overlap(E a, E b) => a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;

    private static int[] Order(UIDrawOrder order, IEnumerable<E> elements)
    {
        order.Clear();
        foreach (var e in elements)
            order.Add(e);
        return order.Order().ToArray();
    }

    [Fact]
    public void OverlappingElementsKeepTheirOrderAndNoneDrawsMoreOften()
    {
        // Random frames on a small screen, so that most elements overlap some others, with keys from a few
        // textures and some elements that share no draw (key 0).
        var random = new Random(7);
        var order = new UIDrawOrder();
        for (int frame = 0; frame < 400; frame++)
        {
            int n = random.Next(1, 45);
            var elements = new E[n];
            for (int i = 0; i < n; i++)
            {
                float x = random.Next(0, 200), y = random.Next(0, 120);
                long key = random.Next(8) == 0 ? 0 : random.Next(1, 5);
                elements[i] = new E(x, y, x + random.Next(1, 60), y + random.Next(1, 40), key);
            }
            var drawn = Order(order, elements);

            Assert.Equal(Enumerable.Range(0, n), drawn.Order());
            var at = new int[n];
            for (int p = 0; p < n; p++)
                at[drawn[p]] = p;
            for (int i = 0; i < n; i++)
            {
                for (int j = i + 1; j < n; j++)
                {
                    if (Overlap(elements[i], elements[j]))
                        Assert.True(at[i] < at[j], $"frame {frame}: {j} overlaps {i} and went before it");
                }
            }
            Assert.True(order.Draws(drawn) <= order.Draws(Enumerable.Range(0, n).ToArray()), $"frame {frame}: more draws than in the frame's order");
        }
    }

    [Fact]
    public void AHudOfSideBySideCardsTakesADrawPerTextureAndAStackKeepsItsOrder()
    {
        const long Plain = 1, Icon = 2, Letters = 3;
        var order = new UIDrawOrder();

        // Eight cards in a row, each a panel, an icon on it and a label on the icon: 24 draws in the frame's order.
        var cards = new List<E>();
        for (int c = 0; c < 8; c++)
        {
            float x = c * 100;
            cards.Add(new E(x, 0, x + 90, 90, Plain));
            cards.Add(new E(x + 10, 10, x + 80, 60, Icon));
            cards.Add(new E(x + 10, 50, x + 80, 85, Letters));
        }
        var drawn = Order(order, cards);
        Assert.Equal(24, order.Draws(Enumerable.Range(0, 24).ToArray()));
        Assert.Equal(3, order.Draws(drawn));
        Assert.Equal(new[] { 0, 3, 6, 9, 12, 15, 18, 21 }, drawn[..8]);

        // A ring's parts on one spot, alternating textures: nothing can move.
        var stack = new[] { Plain, Icon, Icon, Plain, Icon, Letters }.Select(k => new E(0, 0, 50, 50, k));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Order(order, stack));
    }

    [Fact]
    public void NothingMovesPastAnElementThatSharesNoDraw()
    {
        // What is drawn in pieces (a holed mask, a text being edited, a chart) covers the whole window as the
        // ordering sees it: the panels before it stay before it, those after stay after, though all share a texture.
        var whole = new E(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity, 0);
        var elements = new[]
        {
            new E(0, 0, 10, 10, 1), new E(20, 0, 30, 10, 2), new E(40, 0, 50, 10, 1),
            whole,
            new E(60, 0, 70, 10, 1), new E(80, 0, 90, 10, 2),
        };
        var order = new UIDrawOrder();
        var drawn = Order(order, elements);
        Assert.Equal(3, Array.IndexOf(drawn, 3));
        Assert.Equal(new[] { 0, 2, 1 }, drawn[..3]);
        Assert.Equal(new[] { 4, 5 }, drawn[4..]);
        Assert.Equal(5, order.Draws(drawn));
    }
}
