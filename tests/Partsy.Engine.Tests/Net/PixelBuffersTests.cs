/*
 * Checks the rules of buffer ownership between PixelBuffers, DecodedImage and ImageCodec. A buffer
 * is rented, returned and then free for a later rent of similar size; a DecodedImage wraps one and
 * returns it on Dispose. The pool is static and shared with other tests, so each test picks sizes
 * that should not collide. The render backend is static too and is set afresh around each test.
 */
using Partsy.Engine.Net;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Net;

/// <summary>Pooled pixel buffers: reused by pictures of about the same size, given back once, never read after.</summary>
public sealed class PixelBuffersTests : IDisposable
{
    public PixelBuffersTests() => Graphics.Backend = new NullRenderBackend();

    public void Dispose() => Graphics.Backend = new NullRenderBackend();

    [Fact]
    public void A_buffer_given_back_serves_the_next_picture_of_about_its_size_but_not_a_far_larger_one()
    {
        // Sizes far from every other test's pictures, which share the pool.
        var buffer = PixelBuffers.Rent(30_000_001);
        Assert.True(buffer.Length >= 30_000_001);
        PixelBuffers.Return(buffer);
        Assert.True(PixelBuffers.IsFree(buffer));

        // The request is slightly smaller than the free buffer, so the same array comes back. The
        // 50,000,001 request below exceeds its size and must leave it free.
        Assert.Same(buffer, PixelBuffers.Rent(29_500_001));
        Assert.False(PixelBuffers.IsFree(buffer));
        PixelBuffers.Return(buffer);
        Assert.NotSame(buffer, PixelBuffers.Rent(50_000_001));
        Assert.True(PixelBuffers.IsFree(buffer));
    }

    [Fact]
    public void Small_buffers_are_plain_arrays_that_are_not_kept()
    {
        // One byte under the pooling threshold: Return accepts the array but does not keep it.
        var small = PixelBuffers.Rent(PixelBuffers.MinPooledBytes - 1);
        PixelBuffers.Return(small);
        Assert.False(PixelBuffers.IsFree(small));
        Assert.Empty(PixelBuffers.Rent(0));
    }

    [Fact]
    public void Disposing_a_picture_twice_gives_its_buffer_back_once()
    {
        // 523 × 511 × 4 is 1,069,012 bytes, a size meant to be pooled, so a double return would
        // matter.
        var picture = DecodedImage.Rent(523, 511);
        picture.Dispose();
        picture.Dispose();

        // Had the buffer gone back twice, both of these could hold it and write over each other.
        using var a = DecodedImage.Rent(523, 511);
        using var b = DecodedImage.Rent(523, 511);
        a.Writable[0] = 1;
        b.Writable[0] = 2;
        Assert.Equal(1, a.Pixels[0]);
        Assert.Equal(2, b.Pixels[0]);
    }

    [Fact]
    public void The_pixels_of_a_disposed_picture_cannot_be_read()
    {
        var picture = DecodedImage.Rent(400, 300);
        Assert.Equal(400 * 300 * 4, picture.Pixels.Length);
        picture.Dispose();

        Assert.True(picture.Disposed);
        // The Pixels getter itself throws, before any length is read, so a stale picture cannot
        // show a buffer that someone else has since rented.
        Assert.Throws<ObjectDisposedException>(() => picture.Pixels.Length);
        Assert.Throws<ObjectDisposedException>(() => picture.ToArray());
    }

    [Fact]
    public void An_upload_hands_the_picture_over_and_a_plain_texture_leaves_it_to_its_owner()
    {
        var handed = DecodedImage.Rent(300, 300);
        var kept = DecodedImage.Rent(300, 300);

        // Upload takes ownership and disposes the picture once the texture exists. CreateTexture
        // only reads it, so the caller still has to dispose it, as the last line does.
        var a = ImageCodec.Upload(handed, "handed");
        var b = ImageCodec.CreateTexture(kept, "kept");

        Assert.True(handed.Disposed);
        Assert.False(kept.Disposed);
        Assert.Equal((300, 300), (a.Width, a.Height));
        Assert.Equal((300, 300), (b.Width, b.Height));
        kept.Dispose();
    }
}
