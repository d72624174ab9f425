/*
 * Sets four on/off switches on a template's renderer, reads them back and checks that a clone
 * copies them and then goes its own way. The table supplies the combinations, and the one test
 * runs each of them against a freshly reset engine.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>A renderer's switches read back as set, each apart from the others, and a clone starts with them.</summary>
public class RendererSwitchTests
{
    /// <summary>
    /// xUnit makes a new instance for each row, so this reset runs before every combination.
    /// </summary>
    public RendererSwitchTests() => Engine.Reset();

    /// <summary>
    /// The first row equals the defaults; the others differ from them in one or more switches, so a
    /// setter that does nothing is caught.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Switches => new()
    {
        { true, true, false, false },
        { false, true, false, false },
        { true, false, true, false },
        { false, false, false, true },
        { true, true, true, true },
        { false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switches_read_back_apart_and_a_clone_starts_with_them(bool cast, bool receive, bool still, bool fromMiddle)
    {
        var template = SceneObject.CreateTemplate("sign");
        var r = template.Attach<MeshRenderer>();
        // Checked before any setter runs: shadows are cast and received by default, the other two
        // are off.
        Assert.Equal((true, true, false, false), (r.CastShadows, r.ReceiveShadows, r.StandsStill, r.DetailFromMiddle));
        r.CastShadows = cast;
        r.ReceiveShadows = receive;
        r.StandsStill = still;
        r.DetailFromMiddle = fromMiddle;
        Assert.Equal((cast, receive, still, fromMiddle), (r.CastShadows, r.ReceiveShadows, r.StandsStill, r.DetailFromMiddle));

        var copy = SceneObject.Clone(template, Vector3.Zero, Quaternion.Identity).Get<MeshRenderer>()!;
        Assert.Equal((cast, receive, still, fromMiddle), (copy.CastShadows, copy.ReceiveShadows, copy.StandsStill, copy.DetailFromMiddle));
        // Flips two of the four on the copy. The original must keep its values, and the copy's
        // other two must not move along.
        copy.CastShadows = !cast;
        copy.StandsStill = !still;
        Assert.Equal((cast, receive, still, fromMiddle), (r.CastShadows, r.ReceiveShadows, r.StandsStill, r.DetailFromMiddle));
        Assert.Equal((!cast, receive, !still, fromMiddle), (copy.CastShadows, copy.ReceiveShadows, copy.StandsStill, copy.DetailFromMiddle));
    }
}
