/*
 * Runs the same checks on the memory store and the file store, so that code using IPreferenceStore
 * sees the same behaviour from both. The names in Stores select the implementation in Create.
 */
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;

namespace Twofold.Engine.Tests.Storage;

public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TestDirectory dir = new();

    public static TheoryData<string> Stores => ["memory", "file"];

    public void Dispose() => dir.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void SetGetDeleteBehaveAsAMapWithDefaults(string kind)
    {
        var store = Create(kind);

        Assert.False(store.HasKey("level"));
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(-7, store.GetInt("level", -7));

        store.SetInt("level", 3);
        store.SetInt("gem", 120);
        store.SetInt("gem", 125);
        Assert.True(store.HasKey("level"));
        Assert.Equal(3, store.GetInt("level", -7));
        Assert.Equal(125, store.GetInt("gem"));

        store.DeleteKey("level");
        // Deleting a key that was never set does nothing and does not throw.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("level"));
        Assert.True(store.HasKey("gem"));

        store.DeleteAll();
        Assert.False(store.HasKey("gem"));
        // Saving must also succeed when the store is empty.
        Assert.True(store.Save());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void NullKeys_AndLoneSurrogatesAreRefused(string kind)
    {
        var store = Create(kind);

        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        // Half of a surrogate pair has no UTF-8 form. Both a high half without its low one and a
        // low half on its own are refused when set.
        Assert.Throws<ArgumentException>(() => store.SetInt("a\uD800", 1));
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDC00b", 1));
    }

    private IPreferenceStore Create(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(new Log(), dir.Path);
}
