namespace CityDrive.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Depth, and colour to the scene's sky (the sky material, else the clear colour).</summary>
    Skybox,

    /// <summary>Depth, and colour to the camera's clear colour.</summary>
    SolidColor,

    /// <summary>Only depth: the camera draws over what earlier cameras drew.</summary>
    KeepColor,

    /// <summary>Nothing.</summary>
    Nothing,
}
