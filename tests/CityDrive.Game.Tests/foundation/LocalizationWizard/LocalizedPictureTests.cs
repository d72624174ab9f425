/*
 * Checks that a texture named in a language table reaches the material slot chosen on the
 * component. The manager must have loaded its table before the object goes live, because enabling
 * applies the picture.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Storage;
using LocalizationWizard;

namespace CityDrive.Game.Tests.foundation.LocalizationWizard;

/// <summary>Pictures following the user's language.</summary>
public sealed class LocalizedPictureTests : LocalizationTest
{
    public LocalizedPictureTests() => Preferences.Current.SetString(LocalizationWizardUtil.LANGUAGE_PREF_TAG, "English");

    [Fact]
    public void ALocalizedPictureGoesIntoTheChosenMaterialOnlyWhenThatMaterialExists()
    {
        var sign = new ImageTexture(2, 2, "sign");
        ContentRegistry.Register("Textures/SignEnglish", sign);
        WriteFile("English", "<text id=\"sign\">Textures/SignEnglish</text>", "Pictures");
        var pictures = Manager<TextureLocalizationManager>("pictures");
        pictures.fileName = "Pictures";
        pictures.LoadData();

        var shared = new Material("shop sign");
        var other = new Material("wall");
        var obj = new SceneObject("shop");
        obj.SetLive(false);
        var renderer = obj.Attach<MeshRenderer>();
        renderer.CommonMaterials = [other, shared];
        var entity = obj.Attach<TextureLocalizableEntity>();
        entity.ID = "sign";
        // The renderer has slots 0 and 1, so index 3 matches nothing and enabling must leave both
        // materials untouched without failing.
        entity.materialndex = 3;
        obj.SetLive(true);
        Assert.Null(shared.BaseTexture);
        Assert.Null(renderer.GetCommonMaterial(1)!.BaseTexture);

        // Changing the fields applies nothing by itself, hence the call to Apply. With the shared
        // option on, the texture lands on the very material object the test holds.
        entity.materialndex = 1;
        entity.useSharedMaterial = true;
        entity.Apply();
        Assert.Same(sign, shared.BaseTexture);
    }
}
