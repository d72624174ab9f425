/*
 * Checks that EnumText.TryParse takes only an exact declared name: numbers, lists, padding and
 * other casing, which Enum.TryParse can accept, must fail and leave the default value.
 */
using CityDrive.Platform.Core;
using Xunit;

namespace CityDrive.Platform.Tests.Core;

public class EnumTextTests
{
    [Theory]
    [InlineData("English", true)]
    [InlineData("ChineseSimplified", true)]
    [InlineData("english", false)]
    [InlineData("5", false)]
    [InlineData("-1", false)]
    [InlineData(" English", false)]
    [InlineData("English, French", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_declared_names_in_their_case_parse(string? text, bool ok)
    {
        Assert.Equal(ok, EnumText.TryParse<UserLanguage>(text, out var value));
        if (ok) Assert.Equal(text, value.ToString());
        else Assert.Equal(default, value);
    }
}
