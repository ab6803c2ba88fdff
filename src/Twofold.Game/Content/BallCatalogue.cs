using Twofold.Engine;

namespace Twofold.Game.Content;

/// <summary>How one ball value looks: its colour, the colour of its number and its display scale.</summary>
public sealed record BallCatalogueEntry(int Value, Color Color, Color TextColor, float Scale)
{
    /// <summary>log2(Value): 2 → 1, 2048 → 11.</summary>
    public int Index => ContentRules.IndexOf(Value);
}

/// <summary>The eleven ball values 2 … 2048 in ascending order; entry k (from 0) is value 2^(k+1).</summary>
public sealed class BallCatalogue
{
    public BallCatalogue(IReadOnlyList<BallCatalogueEntry> entries)
    {
        Entries = entries;
    }

    public IReadOnlyList<BallCatalogueEntry> Entries { get; }

    /// <summary>True when the catalogue describes <paramref name="value"/>.</summary>
    public bool Contains(int value) => TryGet(value, out _);

    /// <summary>The entry for a ball value, if the catalogue has one.</summary>
    public bool TryGet(int value, out BallCatalogueEntry entry)
    {
        if (ContentRules.IsBallValue(value))
        {
            var k = ContentRules.IndexOf(value) - 1;
            if (k < Entries.Count && Entries[k].Value == value)
            {
                entry = Entries[k];
                return true;
            }
        }

        entry = null!;
        return false;
    }

    /// <summary>The entry for a ball value; throws for a value the catalogue lacks.</summary>
    public BallCatalogueEntry Get(int value) =>
        TryGet(value, out var entry) ? entry : throw new ArgumentOutOfRangeException(nameof(value), value, "no ball has this value");
}
