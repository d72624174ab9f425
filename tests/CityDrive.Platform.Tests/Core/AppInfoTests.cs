using System.Reflection;
using System.Reflection.Emit;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class AppInfoTests
{
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("ru_RU.UTF-8@euro", SystemLanguage.Russian)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("hr", SystemLanguage.SerboCroatian)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("hi_IN", SystemLanguage.Hindi)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string? name, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguageMap.FromLocaleName(name));
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE", "es_ES", "it-IT", true, SystemLanguage.French)]
    [InlineData(null, "de_DE", "es_ES", "it-IT", true, SystemLanguage.German)]
    [InlineData("", null, "es_ES", "it-IT", true, SystemLanguage.Spanish)]
    [InlineData(null, null, "C", "it-IT", true, SystemLanguage.Unknown)]
    [InlineData(null, null, null, "it-IT", true, SystemLanguage.Italian)]
    [InlineData("fr_FR", null, null, "it-IT", false, SystemLanguage.Italian)]
    [InlineData(null, null, null, "", false, SystemLanguage.Unknown)]
    public void Environment_decides_before_the_ui_culture_on_linux(string? lcAll, string? lcMessages, string? lang, string culture, bool linux, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguageMap.Detect(lcAll, lcMessages, lang, culture, linux));
    }

    [Fact]
    public void Resolutions_fit_the_monitor_ascending_at_its_refresh_rate()
    {
        var hd = ScreenResolution.ListFor(1920, 1080, 60);
        Assert.Equal(
            [(1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050), (1920, 1080)],
            hd.Select(r => (r.Width, r.Height)));
        Assert.All(hd, r => Assert.Equal(60, r.RefreshRate));

        var wide = ScreenResolution.ListFor(2560, 1080, 144);
        Assert.Equal((2560, 1080), (wide[^1].Width, wide[^1].Height)); // the monitor's own size is offered
        Assert.Equal(144, wide[^1].RefreshRate);

        Assert.Equal([new ScreenResolution(1024, 600, 60)], ScreenResolution.ListFor(1024, 600, 60));
        Assert.Contains(new ScreenResolution(3840, 2160, 60), ScreenResolution.ListFor(3840, 2160, 60));
    }

    [Fact]
    public void Display_defaults_and_backend_reports()
    {
        AppInfo.Reset();
        try
        {
            Assert.Equal((1280, 720), (AppInfo.ScreenWidth, AppInfo.ScreenHeight));
            Assert.Equal(ScreenResolution.ListFor(1920, 1080, 60), AppInfo.Resolutions);
            AppInfo.SetMonitor(1366, 768, 75);
            Assert.Equal(new ScreenResolution(1366, 768, 75), AppInfo.Resolutions[^1]);
            AppInfo.SystemLanguage = SystemLanguage.Korean;
            Assert.Equal(SystemLanguage.Korean, AppInfo.SystemLanguage);
        }
        finally
        {
            AppInfo.Reset();
        }
    }

    [Fact]
    public void Version_drops_build_metadata_and_falls_back()
    {
        Assert.Equal("1.0", AppInfo.ReadVersion(null));
        Assert.Equal("1.0", AppInfo.ReadVersion(AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("bare"), AssemblyBuilderAccess.Run)));
        var versioned = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("versioned"), AssemblyBuilderAccess.Run,
            [new CustomAttributeBuilder(typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, ["2.3.1+abc123"])]);
        Assert.Equal("2.3.1", AppInfo.ReadVersion(versioned));
        Assert.False(string.IsNullOrEmpty(AppInfo.Version));
    }
}
