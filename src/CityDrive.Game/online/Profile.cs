using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.online;

/// <summary>
/// Owns the floating name tag of a car or a character: a pooled copy of <see cref="tagTemplate"/>,
/// made on first request and handed back when the profile is switched off.
/// </summary>
public class Profile : Behaviour
{
    public SceneObject? tagTemplate;
    public ProfileHolder? holder;

    /// <summary>The tag, made on first use (under this object, at its pose), with the health bar shown or hidden.</summary>
    public ProfileHolder? GetHolder(bool enableHealthbar)
    {
        if (holder == null || holder.IsDestroyed)
        {
            holder = null;
            if (tagTemplate == null) return null;
            var tag = PrefabPool.Instantiate(tagTemplate, Transform.Position, Transform.Rotation, Transform);
            holder = tag.Get<ProfileHolder>();
            if (holder == null)
            {
                Log.Error("Name tag template {0} has no ProfileHolder", tagTemplate.Name);
                PrefabPool.Destroy(tagTemplate, tag);
                return null;
            }
        }
        holder.SetHealthEnabled(enableHealthbar);
        return holder;
    }

    /// <summary>The tag goes back to the pool, so that the next request takes a fresh one.</summary>
    protected override void OnDisabled() => HandBack();

    /// <summary>
    /// A car being destroyed takes its children with it: the tag leaves it now, before that happens,
    /// so the pool never keeps a tag that died with its car.
    /// </summary>
    protected override void OnDestroying() => HandBack();

    private void HandBack()
    {
        if (holder == null) return;
        var tag = holder.SceneObject;
        holder = null;
        if (tagTemplate != null && !tag.IsDestroyed) PrefabPool.Destroy(tagTemplate, tag);
    }
}
