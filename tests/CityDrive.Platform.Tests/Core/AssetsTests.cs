/*
 * Exercises loading JSON and text assets from a folder, and the registry that turns content paths
 * inside those files into live objects. Assets and ContentRegistry hold static state, so the
 * constructor points them at a fresh temporary folder and an empty registry, and Dispose puts them
 * back. xUnit builds a new instance of the class for each test, so files and log lines aren't
 * carried from one to the next. A typical test writes a file, loads it by its path without
 * extension, then checks both the result and the captured log.
 */
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public sealed class AssetsTests : IDisposable
{
    private readonly TempFolder temp = new("citydrive-assets-");
    private readonly LogCapture log;

    /// <summary>
    /// The log capture starts after the static state is set, so the checks for an empty log judge
    /// what the test itself does.
    /// </summary>
    public AssetsTests()
    {
        Assets.SetFolder(temp.Path);
        ContentRegistry.Clear();
        log = new LogCapture();
    }

    /// <summary>
    /// Assets leaves the temporary folder before that folder is disposed of, so the static state
    /// doesn't keep pointing at it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Assets.SetFolder(null);
        ContentRegistry.Clear();
        temp.Dispose();
    }

    /// <summary>
    /// Creates the parent folders first, since WriteAllText would fail on a nested path such as
    /// English/menu.xml. Writing the same name again replaces the text, which the Prepare test
    /// relies on.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = temp.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public enum Kind
    {
        Small,
        Big,
    }

    /// <summary>
    /// Appears in JSON as a path string, which the load looks up in ContentRegistry, so the asset
    /// holds the registered instance itself and not a copy.
    /// </summary>
    public sealed class Clip : IContentAsset
    {
        public string Name = "";
    }

    /// <summary>
    /// The initial values 3, "default" and white differ from the type defaults, so a test can tell
    /// a member left alone from one reset to zero or null.
    /// </summary>
    public sealed class Sample
    {
        public int count = 3;
        public float speed;
        public string title = "default";
        public Kind kind;
        public Color tint = Color.White;
        public Curve? brake;
        public Clip? clip;
        public Clip?[] clips = [];
        public SceneObject? template;
        public List<int> levels = [];

        /// <summary>
        /// A property among fields: the JSON value 9 must arrive here as well, despite the name.
        /// </summary>
        public int Hidden { get; set; }
    }

    /// <summary>
    /// The file holds a comment, a trailing comma and an unknown member, and all three must pass
    /// without a log line. The empty string in clips means no reference: it gives null and, unlike
    /// an unregistered path, no error.
    /// </summary>
    [Fact]
    public void Good_file_reads_fields_enums_colours_curves_and_registered_content()
    {
        Engine.Reset();
        var clip = new Clip { Name = "horn" };
        var template = SceneObject.CreateTemplate("Car");
        ContentRegistry.Register("Audio/horn", clip);
        ContentRegistry.Register("Cars/Sedan", template);
        Write("Sample.json", """
            {
              // designers leave notes
              "speed": 2.5, "title": "City", "kind": "Big",
              "tint": {"r": 1, "g": 0, "b": 0, "a": 1},
              "brake": {"keys": [{"time": 0, "value": 0}, {"time": 1, "value": 1}]},
              "clip": "Audio/horn", "clips": ["Audio/horn", ""], "template": "Cars/Sedan",
              "levels": [1, 2], "Hidden": 9, "unknownMember": true,
            }
            """);

        var asset = Assets.Load<Sample>("Sample");

        Assert.NotNull(asset);
        Assert.Equal(3, asset.count); // missing members keep the code defaults
        Assert.Equal(2.5f, asset.speed);
        Assert.Equal("City", asset.title);
        Assert.Equal(Kind.Big, asset.kind);
        Assert.Equal(Color.Red, asset.tint);
        Assert.Equal(0.5f, asset.brake!.Evaluate(0.5f), 4);
        Assert.Same(clip, asset.clip);
        Assert.Equal([clip, null], asset.clips);
        Assert.Same(template, asset.template);
        Assert.Equal([1, 2], asset.levels);
        Assert.Equal(9, asset.Hidden);
        Assert.Empty(log);
        Assert.Same(asset, Assets.Load<Sample>("Sample")); // one shared instance per asset
    }

    [Fact]
    public void Missing_file_is_none_without_noise()
    {
        Assert.Null(Assets.Load<Sample>("Nothing"));
        Assert.Null(Assets.Load<Sample>("Folder/Nothing"));
        Assert.Empty(log);
    }

    /// <summary>
    /// Every row must give null and exactly one error holding the full file path, whereas a missing
    /// file gives null in silence. The last row is valid JSON, but a file that yields no object
    /// counts as broken too.
    /// </summary>
    [Theory]
    [InlineData("{ \"count\": ")] // not JSON
    [InlineData("{ \"count\": \"many\" }")] // wrong type
    [InlineData("{ \"kind\": \"big\" }")] // enum names are case-sensitive
    [InlineData("{ \"kind\": 1 }")] // and never numbers
    [InlineData("{ \"tint\": \"red\" }")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void Broken_file_is_none_with_an_error_naming_it(string text)
    {
        Write("Broken.json", text);
        Assert.Null(Assets.Load<Sample>("Broken"));
        var error = Assert.Single(log, l => l.Level == LogLevel.Error);
        Assert.Contains(temp.File("Broken.json"), error.Text);
    }

    /// <summary>
    /// Early.json changes from 8 to 9 after Prepare, and the load must return 9, so no prepared
    /// content may be served later. Prepare also swallows the broken file without a log line; the
    /// single error comes from the load.
    /// </summary>
    [Fact]
    public void Preparing_keeps_nothing_and_leaves_a_missing_or_broken_file_to_the_load()
    {
        Write("Early.json", """{"count": 8}""");
        Write("Broken.json", "{ \"count\": ");
        Assets.Prepare<Sample>("Early");
        Assets.Prepare<Sample>("Broken");
        Assets.Prepare<Sample>("Nothing");
        Assert.Empty(log);

        Write("Early.json", """{"count": 9}""");
        Assert.Equal(9, Assets.Load<Sample>("Early")!.count);
        Assert.Null(Assets.Load<Sample>("Broken"));
        Assert.Single(log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Count and TITLE match no member exactly, so they are skipped like unknown names and the code
    /// defaults stay.
    /// </summary>
    [Fact]
    public void Member_names_are_case_sensitive()
    {
        Write("Cased.json", """{"Count": 8, "TITLE": "x"}""");
        var asset = Assets.Load<Sample>("Cased")!;
        Assert.Equal(3, asset.count);
        Assert.Equal("default", asset.title);
    }

    /// <summary>
    /// A bad reference costs only that member: the asset still loads, with null in its place. The
    /// unregistered path and the path holding a string give one error each, while the explicit null
    /// for template gives none, hence two in total.
    /// </summary>
    [Fact]
    public void Unregistered_or_mistyped_reference_is_none_with_an_error_naming_the_path()
    {
        ContentRegistry.Register("Audio/not-a-clip", "just text");
        Write("Refs.json", """{"clip": "Audio/missing", "clips": ["Audio/not-a-clip"], "template": null}""");
        var asset = Assets.Load<Sample>("Refs")!;
        Assert.Null(asset.clip);
        Assert.Equal([null], asset.clips);
        Assert.Null(asset.template);
        Assert.Equal(2, log.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(log, l => l.Text.Contains("Audio/missing"));
        Assert.Contains(log, l => l.Text.Contains("Audio/not-a-clip"));
    }

    /// <summary>
    /// Without an extension, .txt is tried before .xml, so "both" finds the text file. A name that
    /// carries its extension, such as data.csv, is found as written.
    /// </summary>
    [Fact]
    public void Text_assets_by_path_with_given_or_tried_extensions()
    {
        Write("English/menu.xml", "<texts/>");
        Write("notes.txt", "plain");
        Write("data.csv", "a,b");
        Write("both.txt", "txt wins");
        Write("both.xml", "<xml/>");
        Assert.Equal("<texts/>", Assets.LoadText("English/menu"));
        Assert.Equal("<texts/>", Assets.LoadText("English/menu.xml"));
        Assert.Equal("plain", Assets.LoadText("notes"));
        Assert.Equal("a,b", Assets.LoadText("data.csv"));
        Assert.Equal("txt wins", Assets.LoadText("both"));
        Assert.Null(Assets.LoadText("English/missing"));
        Assert.Null(Assets.LoadText("English")); // a folder is not a text
    }

    /// <summary>
    /// A lookup succeeds when the object fits the requested type, so the interface IContentAsset
    /// finds the clip too, and a wrong type gives null. Paths are case-sensitive. Registering a
    /// second object under "a" replaces the first, and PathFor must then forget the old one.
    /// </summary>
    [Fact]
    public void Registry_gets_by_path_and_type()
    {
        var clip = new Clip();
        ContentRegistry.Register("a", clip);
        Assert.Same(clip, ContentRegistry.Get<Clip>("a"));
        Assert.Same(clip, ContentRegistry.Get<IContentAsset>("a"));
        Assert.Null(ContentRegistry.Get<SceneObject>("a"));
        Assert.Null(ContentRegistry.Get<Clip>("A"));
        Assert.True(ContentRegistry.TryGet<Clip>("a", out var found));
        Assert.Same(clip, found);
        var other = new Clip();
        ContentRegistry.Register("a", other);
        Assert.Same(other, ContentRegistry.Get<Clip>("a"));
        Assert.Null(ContentRegistry.PathFor(clip));
        Assert.Equal("a", ContentRegistry.PathFor(other));
        ContentRegistry.Clear();
        Assert.False(ContentRegistry.TryGet<Clip>("a", out _));
    }

    [Fact]
    public void Default_folder_is_the_resources_folder_beside_the_program()
    {
        Assets.SetFolder(null);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets", "Resources"), Assets.Folder);
    }
}
