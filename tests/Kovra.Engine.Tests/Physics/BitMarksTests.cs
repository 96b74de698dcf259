/*
 * Compares BitMarks with a SortedSet fed the same random indices, then checks the bounds of a
 * walk. TakeUp and TakeDown remove the mark they return, so each direction needs its own instance
 * and a finished walk leaves nothing but -1.
 */
using Kovra.Engine;

namespace Kovra.Engine.Tests;

/// <summary>The marks over a list are met in list order, upwards or downwards, each once, and only within the list.</summary>
public sealed class BitMarksTests
{
    [Theory]
    [InlineData(1, 10, 3)]
    [InlineData(2, 64, 64)]        // a whole word
    [InlineData(3, 65, 1)]
    [InlineData(4, 1000, 300)]     // grows while marked
    [InlineData(5, 4096, 50)]
    public void Marks_are_met_in_order_once(int seed, int count, int marks)
    {
        var random = new Random(seed);
        var chosen = new SortedSet<int>();
        var up = new BitMarks();
        var down = new BitMarks();
        for (int k = 0; k < marks; k++)
        {
            int i = random.Next(count);
            // Both calls return true just for a new index, so repeated draws are checked too.
            Assert.Equal(chosen.Add(i), up.Set(i));
            down.Set(i);
        }
        var metUp = new List<int>();
        for (int i = up.TakeUp(0, count); i >= 0; i = up.TakeUp(i + 1, count)) metUp.Add(i);
        Assert.Equal(chosen, metUp);
        var metDown = new List<int>();
        for (int i = down.TakeDown(count); i >= 0; i = down.TakeDown(i)) metDown.Add(i);
        Assert.Equal(chosen.Reverse(), metDown);
        Assert.Equal(-1, up.TakeUp(0, count));
        Assert.Equal(-1, down.TakeDown(count));
    }

    [Fact]
    public void Marks_past_the_end_of_the_list_are_not_met()
    {
        var marks = new BitMarks();
        marks.Set(3); marks.Set(70); marks.Set(130);
        Assert.Equal(70, marks.TakeDown(100));
        // The upper bound is exclusive: 70 is already taken and lies outside the bound, so 3 comes
        // next. Likewise 130 is missed with a count of 130 and met with 131.
        Assert.Equal(3, marks.TakeDown(70));
        Assert.Equal(-1, marks.TakeUp(0, 130));
        Assert.Equal(130, marks.TakeUp(0, 131));
        marks.Set(5);
        marks.Clear();
        Assert.Equal(-1, marks.TakeUp(0, 200));
    }
}
