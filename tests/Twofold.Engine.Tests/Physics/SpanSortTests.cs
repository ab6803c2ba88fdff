/*
 * Compares SpanSort.Sort with Array.Sort on random, ascending and descending numbers, at lengths
 * from empty to 1000. Both sort the same values, and the results must match element by element.
 */
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class SpanSortTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(1000)]
    public void Sorts_LikeArraySort(int length)
    {
        // Seeding with the length makes a failing case repeatable; 1000 draws from 50 values also
        // guarantee duplicates.
        var random = new Random(length);
        foreach (var values in new[]
        {
            Enumerable.Range(0, length).Select(_ => random.Next(50)).ToArray(),
            Enumerable.Range(0, length).ToArray(),
            Enumerable.Range(0, length).Reverse().ToArray(),
        })
        {
            var expected = values.ToArray();
            Array.Sort(expected);

            SpanSort.Sort(values.AsSpan(), default(Ascending));

            Assert.Equal(expected, values);
        }
    }

    private readonly struct Ascending : IComparer<int>
    {
        public int Compare(int x, int y) => x.CompareTo(y);
    }
}
