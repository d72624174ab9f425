/*
 * Runs short lists of name and tag changes on one object, then checks the result on the object
 * itself, its ToString, a search by name and a clone.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Tests.Core;

/// <summary>An object's name and tag read back as set, in any order, found by name and copied by a clone.</summary>
public class ObjectNameTests
{
    /// <summary>
    /// Several cases end with an object named "made", so without a reset the search by name could
    /// return one from an earlier case.
    /// </summary>
    public ObjectNameTests() => Engine.Reset();

    // Each step: "name x" or "tag x".
    public static TheoryData<string, string, string> Steps => new()
    {
        { "", "made", "Untagged" },
        { "name lamp", "lamp", "Untagged" },
        { "tag Player", "made", "Player" },
        { "tag Player|name car", "car", "Player" },
        { "name car|tag Player|name van", "van", "Player" },
        { "tag Player|tag Untagged", "made", "Untagged" },
        { "tag Untagged|name bin", "bin", "Untagged" },
        { "tag Player|tag Finish|name flag", "flag", "Finish" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Name_and_tag_read_back_as_last_set_and_a_clone_and_a_find_see_them(string steps, string name, string tag)
    {
        var o = new SceneObject("made");
        // "tag Player|name car" becomes two steps, each split at the space into a verb and a
        // value, so a value cannot hold a space itself.
        foreach (var step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var words = step.Split(' ');
            if (words[0] == "name") o.Name = words[1];
            else o.Tag = words[1];
        }

        Assert.Equal(name, o.Name);
        Assert.Equal(tag, o.Tag);
        Assert.Equal(name, o.ToString());
        Assert.Same(o, SceneObject.FindByName(name));
        var copy = SceneObject.Clone(o, Vector3.One, Quaternion.Identity);
        Assert.Equal((name, tag), (copy.Name, copy.Tag));
        // Changes to the clone must not reach the source.
        copy.Tag = "Other";
        copy.Name = "copy";
        Assert.Equal((name, tag), (o.Name, o.Tag));
    }
}
