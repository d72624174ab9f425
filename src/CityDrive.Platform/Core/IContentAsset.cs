namespace CityDrive.Platform.Core;

/// <summary>
/// Marks content made in code and registered in <see cref="ContentRegistry"/> (clips, textures, sprites,
/// mixer groups, …). Configuration assets refer to such content by its registry path.
/// </summary>
public interface IContentAsset
{
}
