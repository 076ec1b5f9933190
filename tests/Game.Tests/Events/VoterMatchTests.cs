/*
 * Checks two small helpers. Voter counts votes and calls its callback when the count reaches its
 * maximum. Match keeps groups in a shared registry by key, tells their items about each other, and
 * can drop groups by key or by tag. Item records the names it is told about, so the group tests
 * can compare who heard of whom. The base class reset empties the registry between tests.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Events;

public class VoterMatchTests : StaticStateTest
{
    [Fact]
    public void Voter_completes_on_the_last_vote_and_logs_an_over_count()
    {
        using var errors = new ErrorLines();
        int done = 0;
        var v = new Voter(3, () => done++);

        v.Add().Add();
        Assert.Equal(0, done);
        v.Add();
        Assert.Equal(1, done);
        Assert.Empty(errors.Lines);

        // The extra vote is still counted, giving 4 of 3, but it only logs an error and does not
        // call the callback again.
        v.Add();
        Assert.Equal(1, done);
        Assert.Equal(new[] { "voter 越界" }, errors.Lines);
        Assert.Equal("Current:4 Max:3", v.ToString());
    }

    [Fact]
    public void Voter_of_zero_completes_at_once_and_its_first_vote_is_an_over_count()
    {
        using var errors = new ErrorLines();
        int done = 0;
        var v = new Voter(0, () => done++);
        Assert.Equal(1, done);
        // The voter is already complete, so the new callback runs at once: 1 + 10 = 11. The later
        // vote exceeds the maximum of 0 and leaves done alone.
        v.OnComplete(() => done += 10);
        Assert.Equal(11, done);

        v.Add();
        Assert.Equal(11, done);
        Assert.Equal(new[] { "voter 越界" }, errors.Lines);
    }

    [Fact]
    public void Inactive_voter_ignores_votes_and_OnComplete_replaces_the_callback()
    {
        var calls = new List<string>();
        var v = new Voter(1, () => calls.Add("first")).OnComplete(() => calls.Add("second"));
        v.isActive = false;
        v.Add();
        Assert.Equal(0, v.count);
        v.isActive = true;
        // OnComplete replaced "first", while += adds to what is there, so the one counted vote
        // calls "second" and then "third".
        v.onComplete += () => calls.Add("third");
        v.Add();
        Assert.Equal(new[] { "second", "third" }, calls);
    }

    [Fact]
    public void Tagged_voter_counts_each_tag_once()
    {
        int done = 0;
        var v = new Voter<string>(2, () => done++);
        // The repeated tag is ignored, leaving one vote of two.
        v.Add("a").Add("a");
        Assert.Equal(0, done);
        v.Add("b");
        Assert.Equal(1, done);
        Assert.Equal(new[] { "a", "b" }, v.coutList);
    }

    [Fact]
    public void SetID_leaves_the_voters_own_id()
    {
        var v = new Voter(1);
        // Returns the same voter for chaining, but ID stays null.
        Assert.Same(v, v.SetID("x", "tag"));
        Assert.Null(v.ID);
    }

    private sealed class Item : IMatch
    {
        public readonly string Name;
        public readonly List<string> Matched = new();

        public Item(string name) => Name = name;

        public void OnMatchSuccess(IMatch[] matched) =>
            Matched.Add(string.Join("+", matched.Select(m => ((Item)m).Name)));

        /// <summary>
        /// Groups still match and notify these items, so their results do not depend on this
        /// answer.
        /// </summary>
        public bool CanMatch(IMatch target) => false;
    }

    [Fact]
    public void Adding_to_a_group_tells_the_held_items_and_the_newcomer()
    {
        var group = Match.GetMatch("key1", "Battle");
        Item a = new("a"), b = new("b"), c = new("c");

        group.TryAddToStore(a);
        Assert.Empty(a.Matched);

        group.TryAddToStore(b);
        group.TryAddToStore(c);
        // Held items hear only of the newcomer, and the newcomer hears of those already held in
        // one call. So b gets "a" on joining and "c" later, while c gets "a+b".
        Assert.Equal(new[] { "b", "c" }, a.Matched);
        Assert.Equal(new[] { "a", "c" }, b.Matched);
        Assert.Equal(new[] { "a+b" }, c.Matched);

        group.ClearStore();
        var d = new Item("d");
        group.TryAddToStore(d);
        // After ClearStore, the first item is called once with an empty array, unlike a, which got
        // no call in the new group.
        Assert.Equal(new[] { "" }, d.Matched);
    }

    [Fact]
    public void CanMatch_asks_for_every_item_by_identity()
    {
        var group = Match.GetMatch("k");
        Item a = new("a"), b = new("b"), c = new("c");
        Assert.True(group.CanMatch(Array.Empty<IMatch>()));
        Assert.False(group.CanMatch(new IMatch[] { a }));

        group.TryAddToStore(a);
        group.TryAddToStore(b);
        Assert.True(group.CanMatch(new IMatch[] { a }));
        Assert.True(group.CanMatch(new IMatch[] { a, b }));
        Assert.True(group.CanMatch(Array.Empty<IMatch>()));
        Assert.False(group.CanMatch(new IMatch[] { c }));
        // One missing item is enough to fail, though a is held. An empty request passes for an
        // empty and for a filled group.
        Assert.False(group.CanMatch(new IMatch[] { a, c }));
    }

    [Fact]
    public void Removing_the_last_item_unregisters_the_group()
    {
        var group = Match.GetMatch("k", "Battle");
        var a = new Item("a");
        group.TryAddToStore(a);
        // Adding the same item twice holds it once, so a single removal empties the group and
        // takes its key out of the registry. The next GetMatch then builds a new group without the
        // old tag.
        group.TryAddToStore(a);
        group.RemoveMatch(a);

        Assert.False(Match.Contains("k"));
        var again = Match.GetMatch("k");
        Assert.NotSame(group, again);
        Assert.Equal(0, again.Count);
        Assert.Null(again.tag);
    }

    [Fact]
    public void ClearTag_leaves_groups_of_other_tags()
    {
        var battle = Match.GetMatch("door", "Battle");
        battle.TryAddToStore(new Item("a"));
        Match.GetMatch("menu", "UI").TryAddToStore(new Item("b"));
        // The key alone finds the group; the other tag is ignored and the first one stays.
        Assert.Same(battle, Match.GetMatch("door", "Other"));
        Assert.Equal("Battle", battle.tag);

        Match.ClearTag("Battle");

        Assert.False(Match.Contains("door"));
        // ClearTag empties the group as well as unregistering it, whereas CleaMatch below only
        // unregisters: kept still holds its item.
        Assert.Equal(0, battle.Count);
        Assert.True(Match.Contains("menu"));

        var kept = Match.GetMatch("menu");
        Match.CleaMatch("menu");
        Assert.False(Match.Contains("menu"));
        Assert.Equal(1, kept.Count);
        Assert.Equal("menu", kept.ToString());
    }
}
