/*
 * Guards the platform's public and protected names against a fixed list of retired ones. The first
 * test walks the types from PlatformSurface and checks each type name, then either the enum's
 * values or the type's members, against the two sets; it reports the matches together. The second
 * test proves that the walk reaches known types, members, nested types and enums, because an empty
 * walk would let the first pass. A new retired word goes into Retired, or into RetiredValues as
 * "Enum.Value" when the bare word is fine elsewhere.
 */
using System.Reflection;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Tests.Layering;

/// <summary>
/// The platform names things in its own words (src/CityDrive.Platform/README.md). These are names it
/// once borrowed from another engine's public interface and gave up; none may come back on a public or
/// protected type, member or enum value.
/// </summary>
public sealed class VocabularyTests
{
    /// <summary>
    /// Names are matched whole and with case, so an entry stops neither longer names that contain
    /// it nor the same word in other casing: "Warp" does not match "warp" or "WarpTo". That is why
    /// "NavMesh" and "NavMeshAgent" are separate entries, and why some entries start with a small
    /// letter. Write an entry exactly as the member would be spelled.
    /// </summary>
    private static readonly HashSet<string> Retired = new(StringComparer.Ordinal)
    {
        // objects and components
        "GetComponent", "GetComponents", "GetComponentInChildren", "GetComponentsInChildren", "GetComponentInParent",
        "GetComponentsInParent", "TryGetComponent", "AddComponent", "SetActive", "ActiveSelf", "ActiveInHierarchy",
        "IsActiveAndEnabled", "TransformPoint", "TransformDirection", "TransformVector", "InverseTransformPoint",
        "InverseTransformDirection", "LossyScale", "EulerAngles", "LocalEulerAngles", "RotateAround",
        "OnApplicationPaused", "OnApplicationFocused",
        // scenes, time, the application, waits
        "BuildIndex", "TargetFrameRate", "RealSinceStartup", "RealSinceStartupAsDouble", "TimeAsDouble", "SystemLanguage",
        "WaitUntil", "WaitWhile",
        // maths
        "Clamp01", "LerpUnclamped", "LerpAngle", "MoveTowards", "MoveTowardsAngle", "DeltaAngle", "SmoothDamp", "PingPong",
        "Approximately", "CeilToInt", "FloorToInt", "RoundToInt", "ClampMagnitude", "ProjectOnPlane", "FromToRotation",
        "AngleAxis", "RotateTowards", "InsideUnitCircle", "InsideUnitSphere", "OnUnitSphere",
        // gradients and curves
        "GradientAlphaKey", "GradientColorKey", "GradientMode", "AlphaKeys", "ColorKeys", "SetKeys", "inTangent", "outTangent",
        // bodies, queries, contacts, the walking capsule
        "UseGravity", "AngularDrag", "MovePosition", "MoveRotation", "WakeUp", "AddForceAtPosition", "AddRelativeForce",
        "GetPointVelocity", "WorldCenterOfMass", "ResetCenterOfMass", "ResetInertiaTensor", "FreezeRotation", "RaycastAll",
        "CheckSphere", "ThisCollider", "OtherCollider", "SlopeLimit", "StepOffset", "SkinWidth", "CollisionFlags",
        "MotorCollisionFlags",
        // joints
        "XMotion", "YMotion", "ZMotion", "AngularXMotion", "AngularYMotion", "AngularZMotion", "LowAngularXLimit",
        "HighAngularXLimit", "AngularYLimit", "AngularZLimit", "LinearLimit", "AutoConfigureConnectedAnchor",
        "ConnectedAnchor", "ConnectedBody", "SecondaryAxis", "BreakForce", "BreakTorque", "EnableCollision", "UseLimits",
        // wheels
        "ForwardFriction", "SidewaysFriction", "ForwardSlip", "SidewaysSlip", "ExtremumSlip", "ExtremumValue",
        "AsymptoteSlip", "AsymptoteValue", "GetWorldPose", "GetGroundHit", "SuspensionDistance", "WheelCollider",
        // navigation
        "NavMesh", "NavMeshAgent", "NavMeshObstacle", "OffMeshLink", "NavMeshBuilder", "SetDestination", "Warp",
        "SamplePosition", "CalculatePath", "ResetPath", "CompleteOffMeshLink", "AllAreas", "GetAreaCost", "SetAreaCost",
        "CostOverride", "AutoUpdatePositions", "UpdatePositions", "agentTypeID", "obstacleAvoidanceType",
        "avoidancePriority", "autoTraverseOffMeshLink", "isOnNavMesh", "isOnOffMeshLink", "currentOffMeshLinkData",
        "pathPending", "pathStatus", "hasPath", "remainingDistance", "areaMask", "carving", "carvingMoveThreshold",
        // audio
        "SpatialBlend", "DopplerLevel", "BypassEffects", "BypassListenerEffects", "BypassReverbZones",
        "IgnoreListenerPause", "IgnoreListenerVolume",
        // interface rects, canvas and layout
        "AnchoredPosition", "AnchorMin", "AnchorMax", "GetWorldCorners", "ReferenceResolution", "MatchWidthOrHeight",
        "PlaneDistance", "ChildAlignment", "ControlChildWidth", "ControlChildHeight", "ExpandChildWidth",
        "ExpandChildHeight", "HorizontalFit", "VerticalFit", "IgnoreLayout", "FlexibleWidth", "FlexibleHeight",
        "IgnoreParentGroups",
        // interface widgets
        "TargetGraphic", "SetIsOnWithoutNotify", "AllowSwitchOff", "AnyTogglesOn", "SetAllTogglesOff",
        "SetValueWithoutNotify", "WholeNumbers", "FillRect", "HandleRect", "RefreshShownValue", "AddOptions",
        "ClearOptions", "CaptionText", "CaptionImage", "ItemText", "ItemImage", "SetTextWithoutNotify", "CharacterLimit",
        "CaretColor", "CaretWidth", "CaretPosition", "SelectionColor", "TextComponent", "onEndEdit",
        "HorizontalNormalizedPosition", "VerticalNormalizedPosition", "NormalizedPosition", "DecelerationRate",
        "ScrollSensitivity", "StopMovement", "FillAmount", "FillMethod", "FillOrigin", "FillClockwise", "FillCenter",
        "PreserveAspect", "UvRect", "EffectColor", "EffectDistance", "ScrollMovement",
        // pointer data and events
        "PressPosition", "EligibleForClick", "UseDragThreshold", "AddListener", "RemoveListener", "RemoveAllListeners",
        // rendering
        "RenderTexture", "ScreenPointToRay", "TargetTexture", "CullingMask", "LayerCullDistances", "PixelRect",
        "SharedMaterial", "SharedMaterials", "GetSharedMaterial", "SetSharedMaterial", "MainTexture", "GetTextureOffset",
        "SetTextureOffset", "GetTextureScale", "SetTextureScale", "EncodeToPng", "LodBias", "Encapsulate",
        "BecameVisible", "BecameInvisible", "SetResolution",
        // input, services, network, the walking character
        "AnyKeyDown", "CustomEvent", "resultCallback", "IsMine", "CharacterMotor", "inputMoveDirection", "inputJump",
        "TouchState",
    };

    // Enum values, named with their enum, since the bare words (Sides, Began, Clamped...) are plain English elsewhere.
    private static readonly HashSet<string> RetiredValues = new(StringComparer.Ordinal)
    {
        "ForceKind.VelocityChange", "CameraClear.DepthOnly", "ShadowQuality.HardOnly", "CanvasScaleMode.ConstantPixelSize",
        "CanvasScaleMode.ScaleWithScreenSize", "FitMode.Unconstrained", "FillShape.Radial90", "FillShape.Radial180",
        "FillShape.Radial360", "TextContentType.IntegerNumber", "TextContentType.DecimalNumber",
        "TextContentType.EmailAddress", "NetworkCallTarget.OthersBuffered", "BehaviourStep.ApplicationPause",
        "BehaviourStep.ApplicationFocus",
    };

    [Fact]
    public void no_public_or_protected_name_of_the_platform_is_a_retired_one()
    {
        var found = new List<string>();
        foreach (var type in PlatformSurface.Types())
        {
            // Reflection adds the number of type parameters to a generic type's name, as in
            // "Name`1", so the part before the backtick is compared. Name leaves out namespace and
            // enclosing type, which lets nested types match too; the message uses FullName to show
            // where the type sits.
            if (Retired.Contains(type.Name.Split('`')[0])) found.Add("type " + type.FullName);
            if (type.IsEnum)
            {
                // Public static fields are the enum's named values; the instance field that stores
                // the number is left out by these flags. A value fails in either of two ways:
                // "DepthOnly" is refused in an enum called CameraClear but allowed in others,
                // while a word in Retired is refused in any enum.
                foreach (var value in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                    if (RetiredValues.Contains(type.Name + "." + value.Name) || Retired.Contains(value.Name))
                        found.Add($"value {type.FullName}.{value.Name}");
                // Enum values are fields too, so going on to the member check would report a value
                // in Retired a second time.
                continue;
            }
            // No backtick needs cutting here, since reflection gives a generic method its plain
            // name. Overloads with a retired name add one entry apiece. Properties and events are
            // matched by their own names, because Members skips the get_, set_, add_ and remove_
            // methods.
            foreach (var member in PlatformSurface.Members(type))
                if (Retired.Contains(member.Name)) found.Add($"{member.MemberType} {type.FullName}.{member.Name}");
        }
        Assert.True(found.Count == 0, "Retired names on the platform's surface:\n" + string.Join("\n", found));
    }

    [Fact]
    public void the_guard_sees_members_values_and_nested_types()
    {
        // A guard that reflected over nothing would pass for ever: it must reach what it checks.
        var types = PlatformSurface.Types().ToList();
        Assert.Contains(typeof(SceneObject), types);
        // nameof ties this check to the real member, so a rename is followed or stops the build.
        Assert.Contains(PlatformSurface.Members(typeof(SceneObject)), m => m.Name == nameof(SceneObject.Attach));
        // This name is a plain string, so renaming the member makes the test fail at run time, and
        // the string must then be changed by hand.
        Assert.Contains(PlatformSurface.Members(typeof(Behaviour)), m => m.Name == "OnAppPaused");
        // Members skips nested types, so their names are checked only if Types yields them as
        // types of their own.
        Assert.Contains(types, t => t.IsNested);
        // Without an enum in the walk, the branch that checks values would never run.
        Assert.Contains(types, t => t.IsEnum && t.Name == nameof(ForceKind));
    }
}
