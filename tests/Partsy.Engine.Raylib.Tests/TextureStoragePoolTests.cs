/*
 * Checks which storages the pool hands back, which it frees and in what order. Storages are bare
 * numbers and freeing only adds them to a list, so no graphics device is needed and the list shows
 * the exact order.
 */
namespace Partsy.Engine.Raylib.Tests;

public sealed class TextureStoragePoolTests
{
    private const long Mb = 1 << 20;

    [Fact]
    public void A_kept_storage_goes_only_to_a_picture_of_its_exact_size_and_only_once()
    {
        var freed = new List<uint>();
        var pool = new TextureStoragePool(64 * Mb);
        pool.Keep(7, 2048, 1024, freed.Add);
        pool.Keep(8, 1920, 1080, freed.Add);

        // The area is the same but the sides are swapped, so nothing fits and the answer is 0.
        Assert.Equal(0u, pool.Take(1024, 2048));
        Assert.Equal(7u, pool.Take(2048, 1024));
        Assert.Equal(0u, pool.Take(2048, 1024));
        Assert.Equal(8u, pool.Take(1920, 1080));
        Assert.Equal(0, pool.Count);
        Assert.Equal(0, pool.KeptBytes);
        Assert.Empty(freed);
    }

    [Fact]
    public void Over_the_cap_the_oldest_storages_are_freed_and_one_bigger_than_the_cap_is_freed_at_once()
    {
        var freed = new List<uint>();
        var pool = new TextureStoragePool(20 * Mb);
        pool.Keep(1, 1024, 1024, freed.Add); // 4 MB each
        pool.Keep(2, 1024, 1024, freed.Add);
        pool.Keep(3, 2048, 1024, freed.Add); // 8 MB: 16 kept
        pool.Keep(4, 2048, 1024, freed.Add); // 24 over the cap: the oldest goes

        Assert.Equal([1u], freed);
        // 24 − 4 = 20 MB: a total equal to the cap may stay.
        Assert.Equal(20 * Mb, pool.KeptBytes);

        pool.Keep(5, 4096, 2048, freed.Add); // 32 MB alone is over the cap
        Assert.Equal([1u, 5u], freed);
        // Storages 2, 3 and 4 remain; the oversized one did not push them out.
        Assert.Equal(3, pool.Count);

        pool.Keep(0, 1024, 1024, freed.Add); // no storage: nothing kept, nothing freed
        Assert.Equal(3, pool.Count);

        pool.Clear(freed.Add);
        // Clear frees what is left, oldest first.
        Assert.Equal([1u, 5u, 2u, 3u, 4u], freed);
        Assert.Equal(0, pool.KeptBytes);
    }
}
