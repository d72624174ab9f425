using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.@interface;

public sealed partial class CameraTransaction
{
    /// <summary>One hand-over: where the moving camera came from and what it flies to.</summary>
    public sealed class CameraTransactionState
    {
        public Transform? originParent;
        public Vector3 startPos;
        public Quaternion startRot;
        public float startFov;
        public Camera? camera;
        public Transform? to;
        public float fov;

        /// <summary>The scene the camera belonged to before it rode on the kept hand-over object.</summary>
        public Scene? originScene;

        /// <summary>The target's scene when the hand-over began.</summary>
        public Scene? targetScene;

        /// <summary>Fixed-step seconds this hand-over has run.</summary>
        public double elapsed;
    }
}
