namespace CityDrive.Platform.Core;

/// <summary>The name and the tag of an object given a tag of its own; an untagged object keeps only its name.</summary>
internal sealed class ObjectLabel
{
    /// <summary>The tag every object has until it is given another.</summary>
    public const string Untagged = "Untagged";

    public ObjectLabel(string name, string tag)
    {
        Name = name;
        Tag = tag;
    }

    public string Name;

    public string Tag;
}
