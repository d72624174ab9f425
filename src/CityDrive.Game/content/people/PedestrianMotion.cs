using CityDrive.Game.foundation;
using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;
using CityDrive.Game.world;

namespace CityDrive.Game.content.people;

/// <summary>
/// The pedestrians' one state graph, shared by every person: standing, walking and running blended by
/// "speed"; sitting, the raised-hand stop, waving and lying by "stage"; getting up on "awake".
/// Angles are degrees about the part's own axes: +x swings a hanging limb back and tips the spine forward.
/// </summary>
public static class PedestrianMotion
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";

    /// <summary>The running pace, in walking speeds, where the blend is all run.</summary>
    public const float RunAt = 2.2f;

    public static readonly FigureGraph Graph = Build();

    private static FigureGraph Build()
    {
        var g = new FigureGraph();
        g.AddParameter(Citizen.SPEED_PARAMETER, ParameterKind.Number);
        g.AddParameter(AnimationUtil.STAGE_TAG, ParameterKind.WholeNumber);
        g.AddParameter(AnimationUtil.AWAKE_TRIGGER, ParameterKind.Cue);
        g.MapBone(HumanBone.Hips, Hips);
        g.MapBone(HumanBone.Spine, Spine);
        g.MapBone(HumanBone.Chest, Spine);
        g.MapBone(HumanBone.Neck, Head);
        g.MapBone(HumanBone.Head, Head);
        g.MapBone(HumanBone.LeftUpperArm, LeftUpperArm);
        g.MapBone(HumanBone.LeftLowerArm, LeftLowerArm);
        g.MapBone(HumanBone.RightUpperArm, RightUpperArm);
        g.MapBone(HumanBone.RightLowerArm, RightLowerArm);
        g.MapBone(HumanBone.LeftUpperLeg, LeftUpperLeg);
        g.MapBone(HumanBone.LeftLowerLeg, LeftLowerLeg);
        g.MapBone(HumanBone.RightUpperLeg, RightUpperLeg);
        g.MapBone(HumanBone.RightLowerLeg, RightLowerLeg);

        var move = g.AddBlendState("Locomotion", Citizen.SPEED_PARAMETER,
            new BlendEntry(0f, Idle(), 1f), new BlendEntry(1f, Gait("Walk", 1.05f, 24f, 42f, 17f, 18f, 2f, 0.025f), 1f),
            new BlendEntry(RunAt, Gait("Run", 0.68f, 42f, 85f, 38f, 75f, 9f, 0.05f), 1f));
        var sit = g.AddState("Sit", Sit());
        var stop = g.AddState("Stop", Stop());
        var wave = g.AddState("Wave", Wave());
        var dead = g.AddState("Lying", Lying());
        var getUp = g.AddState("GetUp", GetUp());

        var stage = AnimationUtil.STAGE_TAG;
        g.AddTransition(null, dead, 0.3f, -1f, new StateCondition(stage, ConditionTest.Equals, AnimationUtil.STAGE_DEAD));
        g.AddTransition(null, getUp, 0.15f, -1f, new StateCondition(AnimationUtil.AWAKE_TRIGGER, ConditionTest.Cued));
        g.AddTransition(null, sit, 0.4f, -1f, new StateCondition(stage, ConditionTest.Equals, AnimationUtil.STAGE_SIT));
        g.AddTransition(null, stop, 0.3f, -1f, new StateCondition(stage, ConditionTest.Equals, AnimationUtil.STAGE_ENGRY));
        g.AddTransition(null, wave, 0.3f, -1f, new StateCondition(stage, ConditionTest.Equals, AnimationUtil.STAGE_HELLO));
        foreach (var from in new[] { sit, stop, wave, dead })
            g.AddTransition(from, move, 0.35f, -1f, new StateCondition(stage, ConditionTest.Equals, AnimationUtil.STAGE_IDLE));
        g.AddTransition(getUp, move, 0.25f, 1f);
        return g;
    }

    private static Curve Swing(float length, float a, float b) => new((0f, a), (length * 0.5f, b), (length, a));

    private static Curve Hold(float value) => Curve.Constant(value);

    private static PoseClip Idle()
    {
        var c = new PoseClip("Idle", 3.2f, loop: true);
        c.Track(Spine).RotationX = new Curve((0f, 0f), (1.6f, 1.5f), (3.2f, 0f));
        c.Track(Head).RotationY = new Curve((0f, -4f), (1.6f, 5f), (3.2f, -4f));
        Arms(c, 0f, 0f, -8f, -4f);
        return c;
    }

    // A stride: legs and arms swing in opposite pairs, knees fold on the forward swing, the hips bob twice.
    private static PoseClip Gait(string name, float length, float leg, float knee, float arm, float elbow, float lean, float bob)
    {
        var c = new PoseClip(name, length, loop: true);
        var half = length * 0.5f;
        c.Track(LeftUpperLeg).RotationX = Swing(length, -leg, leg);
        c.Track(RightUpperLeg).RotationX = Swing(length, leg, -leg);
        c.Track(LeftLowerLeg).RotationX = new Curve((0f, 6f), (half * 0.55f, knee), (half, 4f), (length, 6f));
        c.Track(RightLowerLeg).RotationX = new Curve((0f, 4f), (half, 6f), (half + half * 0.55f, knee), (length, 4f));
        var l = c.Track(LeftUpperArm);
        l.RotationX = Swing(length, arm, -arm);
        l.RotationZ = Hold(-6f);
        var r = c.Track(RightUpperArm);
        r.RotationX = Swing(length, -arm, arm);
        r.RotationZ = Hold(6f);
        c.Track(LeftLowerArm).RotationX = Hold(-elbow);
        c.Track(RightLowerArm).RotationX = Hold(-elbow);
        var hips = c.Track(Hips);
        hips.RotationY = Swing(length, 5f, -5f);
        hips.PositionY = new Curve((0f, 0f), (half * 0.5f, bob), (half, 0f), (half * 1.5f, bob), (length, 0f));
        var spine = c.Track(Spine);
        spine.RotationX = Hold(lean);
        spine.RotationY = Swing(length, -7f, 7f);
        return c;
    }

    private static void Arms(PoseClip c, float leftX, float rightX, float elbow, float spread)
    {
        var l = c.Track(LeftUpperArm);
        l.RotationX = Hold(leftX);
        l.RotationZ = Hold(spread);
        var r = c.Track(RightUpperArm);
        r.RotationX = Hold(rightX);
        r.RotationZ = Hold(-spread);
        c.Track(LeftLowerArm).RotationX = Hold(elbow);
        c.Track(RightLowerArm).RotationX = Hold(elbow);
    }

    private static PoseClip Sit()
    {
        var c = new PoseClip("Sit", 4f, loop: true);
        c.Track(Hips).PositionY = Hold(-0.44f);
        c.Track(LeftUpperLeg).RotationX = Hold(-88f);
        c.Track(RightUpperLeg).RotationX = Hold(-84f);
        c.Track(LeftLowerLeg).RotationX = Hold(86f);
        c.Track(RightLowerLeg).RotationX = Hold(80f);
        c.Track(Spine).RotationX = Hold(-4f);
        c.Track(Head).RotationY = new Curve((0f, -10f), (2f, 12f), (4f, -10f));
        Arms(c, -28f, -24f, -45f, -6f);
        return c;
    }

    // The raised hand that stops traffic: the right arm straight up ahead, the left at the side.
    private static PoseClip Stop()
    {
        var c = new PoseClip("Stop", 1f, loop: true);
        var r = c.Track(RightUpperArm);
        r.RotationX = Hold(-160f);
        r.RotationZ = Hold(-8f);
        c.Track(RightLowerArm).RotationX = Hold(-12f);
        var l = c.Track(LeftUpperArm);
        l.RotationZ = Hold(-6f);
        c.Track(LeftLowerArm).RotationX = Hold(-10f);
        c.Track(Spine).RotationX = Hold(-3f);
        return c;
    }

    private static PoseClip Wave()
    {
        var c = new PoseClip("Wave", 0.8f, loop: true);
        var r = c.Track(RightUpperArm);
        r.RotationZ = Hold(145f);
        r.RotationX = Hold(-10f);
        c.Track(RightLowerArm).RotationZ = new Curve((0f, 28f), (0.4f, -22f), (0.8f, 28f));
        var l = c.Track(LeftUpperArm);
        l.RotationZ = Hold(-6f);
        c.Track(LeftLowerArm).RotationX = Hold(-10f);
        c.Track(Head).RotationZ = Hold(-5f);
        return c;
    }

    private static PoseClip Lying()
    {
        var c = new PoseClip("Lying", 0.7f, loop: false);
        var hips = c.Track(Hips);
        hips.RotationX = new Curve((0f, 0f), (0.7f, -88f));
        hips.PositionY = new Curve((0f, 0f), (0.7f, -0.8f));
        Arms(c, -30f, 20f, -20f, -40f);
        c.Track(LeftUpperLeg).RotationX = Hold(-8f);
        c.Track(RightUpperLeg).RotationX = Hold(6f);
        c.Track(LeftLowerLeg).RotationX = Hold(14f);
        c.Track(Head).RotationY = Hold(20f);
        return c;
    }

    private static PoseClip GetUp()
    {
        var c = new PoseClip("GetUp", 1.1f, loop: false);
        c.Track(Hips).PositionY = new Curve((0f, -0.5f), (1.1f, 0f));
        c.Track(Spine).RotationX = new Curve((0f, 45f), (1.1f, 0f));
        c.Track(LeftUpperLeg).RotationX = new Curve((0f, -80f), (1.1f, 0f));
        c.Track(RightUpperLeg).RotationX = new Curve((0f, -60f), (1.1f, 0f));
        c.Track(LeftLowerLeg).RotationX = new Curve((0f, 110f), (1.1f, 0f));
        c.Track(RightLowerLeg).RotationX = new Curve((0f, 90f), (1.1f, 0f));
        return c;
    }
}
