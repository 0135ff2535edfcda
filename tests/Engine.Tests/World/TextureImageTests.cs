using Zephrane.Engine;

namespace Zephrane.Engine.Tests.World;

public class TextureImageTests
{
    [Fact]
    public void PngRoundTripsExactlyAndLoadingTakesTheImagesSize()
    {
        var source = new TextureImage(3, 2);
        source.SetPixel(0, 0, new Color(1f, 0f, 0f));
        source.SetPixel(2, 1, new Color(0f, 0f, 1f, 0.5f));
        var png = source.EncodeToPNG();

        var loaded = new TextureImage(2, 2, TextureFormat.ARGB32);
        var version = loaded.Image.Version;
        Assert.True(loaded.LoadImage(png));
        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(TextureFormat.ARGB32, loaded.Format);
        Assert.Equal(source.Image.Pixels, loaded.Image.Pixels);
        Assert.NotEqual(version, loaded.Image.Version);
    }

    [Fact]
    public void JpegDecodesToTheSameSizeAndJunkIsRejected()
    {
        var source = new TextureImage(8, 4, TextureFormat.RGB24);
        source.Image.Fill(new Color(0.2f, 0.6f, 0.4f));
        var jpg = source.EncodeToJPG();
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);

        var loaded = new TextureImage(1, 1);
        Assert.True(loaded.LoadImage(jpg));
        Assert.Equal((8, 4), (loaded.Width, loaded.Height));
        Assert.InRange(loaded.GetPixel(3, 2).G, 0.55f, 0.65f);

        Assert.False(loaded.LoadImage([1, 2, 3, 4]));
        Assert.Equal((8, 4), (loaded.Width, loaded.Height));
    }

    [Fact]
    public void BoundsContainmentAndAJobHandle()
    {
        var box = Bounds.FromCenterSize(new System.Numerics.Vector3(1, 1, 1), new System.Numerics.Vector3(2, 2, 2));
        Assert.True(box.Contains(new System.Numerics.Vector3(2, 2, 2)));
        Assert.False(box.Contains(new System.Numerics.Vector3(2.1f, 1, 1)));
        Assert.True(box.Intersects(new Bounds(new System.Numerics.Vector3(3, 1, 1), new System.Numerics.Vector3(1, 1, 1))));

        var ran = false;
        var handle = JobHandle.Schedule(() => { Thread.Sleep(10); ran = true; });
        handle.Complete();
        Assert.True(handle.IsCompleted && ran);
        Assert.True(default(JobHandle).IsCompleted);
    }
}
