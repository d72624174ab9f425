namespace CityDrive.Platform.Rendering;

/// <summary>
/// Something a material can sample: a picture made of pixels (<see cref="ImageTexture"/>) or what a
/// camera drew (<see cref="OffscreenTexture"/>). <see cref="Version"/> rises when the content or size changes.
/// </summary>
public abstract class Texture
{
    private static int nextId;
    private TextureFilter filter = TextureFilter.Bilinear;
    private TextureWrap wrap = TextureWrap.Repeat;

    protected Texture(string name, int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width}x{height} pixels has none");
        Name = name;
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public int Version { get; protected set; }

    public TextureFilter Filter
    {
        get => filter;
        set
        {
            filter = value;
            Version++;
        }
    }

    public TextureWrap Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            Version++;
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
