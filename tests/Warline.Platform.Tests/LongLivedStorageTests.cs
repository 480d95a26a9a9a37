using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

/// <summary>The physics world's growable storage and the collection that makes a built scene old.</summary>
public class LongLivedStorageTests
{
    [Theory]
    [InlineData(4, 9)]
    [InlineData(9, 4)]
    [InlineData(5, 5)]
    [InlineData(0, 3)]
    public void Resizing_keeps_the_first_elements_and_zeroes_the_rest(int from, int to)
    {
        var array = LongLivedArrays.New<int>(from);
        for (int i = 0; i < from; i++) array[i] = i + 1;

        LongLivedArrays.Resize(ref array, to);

        Assert.Equal(to, array.Length);
        for (int i = 0; i < to; i++) Assert.Equal(i < from ? i + 1 : 0, array[i]);
    }

    [Fact]
    public void Arrays_of_plain_values_are_never_young_and_arrays_of_references_stay_ordinary()
    {
        // A grown array of plain values is born old: no young collection copies it or looks through it.
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(LongLivedArrays.New<long>(16)));
        var grown = LongLivedArrays.New<int>(2);
        LongLivedArrays.Resize(ref grown, 64);
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(grown));
        // The pinned heap takes no references; such arrays are made as usual.
        Assert.IsType<string[]>(LongLivedArrays.New<string>(4));
    }

    [Fact]
    public void Settling_the_heap_leaves_what_was_made_before_in_the_oldest_generation()
    {
        var made = new List<object> { new object(), new int[8], "x" + Environment.TickCount };

        HeapSettle.Now();

        foreach (var o in made) Assert.Equal(GC.MaxGeneration, GC.GetGeneration(o));
    }
}
