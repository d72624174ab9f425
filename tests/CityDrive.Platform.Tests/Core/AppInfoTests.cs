/*
 * Checks what AppInfo and its helpers work out about the user's language, the screen sizes on
 * offer, and the program's version and product name. The language and resolution tests call
 * functions with every input passed in, so they need no particular machine or environment. The
 * display test changes static AppInfo state and therefore resets it before and after. The version
 * and name tests read attributes from assemblies built in memory.
 */
using System.Reflection;
using System.Reflection.Emit;
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class AppInfoTests
{
    /// <summary>
    /// The charset after a dot and the modifier after @ play no part, and underscore and hyphen
    /// separate alike. For Chinese the script outranks the region: zh-Hans-HK is Simplified, though
    /// zh-HK alone is Traditional. A name that is null, empty, C, POSIX or not recognised gives
    /// Unknown, not an exception.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", UserLanguage.English)]
    [InlineData("de-DE", UserLanguage.German)]
    [InlineData("ru_RU.UTF-8@euro", UserLanguage.Russian)]
    [InlineData("pt_BR", UserLanguage.Portuguese)]
    [InlineData("nb_NO", UserLanguage.Norwegian)]
    [InlineData("sr_RS@latin", UserLanguage.SerboCroatian)]
    [InlineData("hr", UserLanguage.SerboCroatian)]
    [InlineData("zh_CN", UserLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", UserLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", UserLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", UserLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", UserLanguage.ChineseTraditional)]
    [InlineData("zh-HK", UserLanguage.ChineseTraditional)]
    [InlineData("zh", UserLanguage.Chinese)]
    [InlineData("hi_IN", UserLanguage.Hindi)]
    [InlineData("he_IL", UserLanguage.Hebrew)]
    [InlineData("C", UserLanguage.Unknown)]
    [InlineData("C.UTF-8", UserLanguage.Unknown)]
    [InlineData("POSIX", UserLanguage.Unknown)]
    [InlineData("", UserLanguage.Unknown)]
    [InlineData(null, UserLanguage.Unknown)]
    [InlineData("xx_YY", UserLanguage.Unknown)]
    public void Locale_names_map_to_languages(string? name, UserLanguage expected)
    {
        Assert.Equal(expected, UserLanguageMap.FromLocaleName(name));
    }

    /// <summary>
    /// On Linux the first variable that is neither null nor empty decides, in the order of the
    /// parameters. In the fourth row LANG is C, which counts as set, so the answer is Unknown and
    /// the it-IT culture is not consulted. With linux false the variables are ignored, so fr_FR
    /// loses to it-IT.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE", "es_ES", "it-IT", true, UserLanguage.French)]
    [InlineData(null, "de_DE", "es_ES", "it-IT", true, UserLanguage.German)]
    [InlineData("", null, "es_ES", "it-IT", true, UserLanguage.Spanish)]
    [InlineData(null, null, "C", "it-IT", true, UserLanguage.Unknown)]
    [InlineData(null, null, null, "it-IT", true, UserLanguage.Italian)]
    [InlineData("fr_FR", null, null, "it-IT", false, UserLanguage.Italian)]
    [InlineData(null, null, null, "", false, UserLanguage.Unknown)]
    public void Environment_decides_before_the_ui_culture_on_linux(string? lcAll, string? lcMessages, string? lang, string culture, bool linux, UserLanguage expected)
    {
        Assert.Equal(expected, UserLanguageMap.Detect(lcAll, lcMessages, lang, culture, linux));
    }

    [Fact]
    public void Resolutions_fit_the_monitor_ascending_at_its_refresh_rate()
    {
        var hd = ScreenResolution.ListFor(1920, 1080, 60);
        Assert.Equal(
            [(1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050), (1920, 1080)],
            hd.Select(r => (r.Width, r.Height)));
        Assert.All(hd, r => Assert.Equal(60, r.RefreshRate));

        // No size in the list above is 2560 wide, so the last entry can only come from the monitor
        // itself. The 1024 x 600 case below shows the same when the monitor is smaller than the
        // smallest listed size: its own size is then the sole entry.
        var wide = ScreenResolution.ListFor(2560, 1080, 144);
        Assert.Equal((2560, 1080), (wide[^1].Width, wide[^1].Height)); // the monitor's own size is offered
        Assert.Equal(144, wide[^1].RefreshRate);

        Assert.Equal([new ScreenResolution(1024, 600, 60)], ScreenResolution.ListFor(1024, 600, 60));
        Assert.Contains(new ScreenResolution(3840, 2160, 60), ScreenResolution.ListFor(3840, 2160, 60));
    }

    /// <summary>
    /// Until SetMonitor is called, the list is the one for a 1920 x 1080 monitor at 60 Hz. The
    /// reset in the finally block runs even when an assertion fails, so the Korean language and the
    /// 75 Hz monitor don't leak into other tests.
    /// </summary>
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
            AppInfo.UserLanguage = UserLanguage.Korean;
            Assert.Equal(UserLanguage.Korean, AppInfo.UserLanguage);
        }
        finally
        {
            AppInfo.Reset();
        }
    }

    /// <summary>
    /// A null assembly and one without an informational version both give 1.0. Where the attribute
    /// exists, the text is cut at the plus sign, so 2.3.1+abc123 becomes 2.3.1.
    /// </summary>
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

    /// <summary>
    /// A null assembly gives an empty name, not null. The last assembly is named CityDrive.Game but
    /// declares the product CityDrive, which proves that the attribute wins over the assembly name.
    /// </summary>
    [Fact]
    public void The_product_name_is_the_declared_product_else_the_assembly_name()
    {
        Assert.Equal("", AppInfo.ReadProductName(null));
        Assert.Equal("bare", AppInfo.ReadProductName(AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("bare"), AssemblyBuilderAccess.Run)));
        var named = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("CityDrive.Game"), AssemblyBuilderAccess.Run,
            [new CustomAttributeBuilder(typeof(AssemblyProductAttribute).GetConstructor([typeof(string)])!, ["CityDrive"])]);
        Assert.Equal("CityDrive", AppInfo.ReadProductName(named));
    }
}
