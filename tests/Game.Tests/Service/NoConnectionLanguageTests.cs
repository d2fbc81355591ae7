/*
 * Checks which no-connection text a language gets: Japanese and Simplified Chinese have their own,
 * and the other languages tried here fall back to English. One test goes from a system culture
 * through Platform.LanguageOf to MessageFor, the other hands MessageFor a name or code directly.
 */
using System.Globalization;
using Ortelo;

namespace Bumpfall.Game.Tests.Service;

/// <summary>The no-connection text picked from the system's interface language.</summary>
public sealed class NoConnectionLanguageTests
{
    /// <summary>
    /// For Chinese the script decides: zh-CN, zh-SG, zh-Hans and bare zh get the Simplified text,
    /// while zh-TW, zh-HK and zh-Hant get English rather than the wrong script.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", NoConnectionWindow.Japanese)]
    [InlineData("zh-CN", NoConnectionWindow.ChineseSimplified)]
    [InlineData("zh-Hans", NoConnectionWindow.ChineseSimplified)]
    [InlineData("zh-SG", NoConnectionWindow.ChineseSimplified)]
    [InlineData("zh", NoConnectionWindow.ChineseSimplified)]
    [InlineData("zh-TW", NoConnectionWindow.English)]
    [InlineData("zh-HK", NoConnectionWindow.English)]
    [InlineData("zh-Hant", NoConnectionWindow.English)]
    [InlineData("en-US", NoConnectionWindow.English)]
    [InlineData("fr-FR", NoConnectionWindow.English)]
    [InlineData("", NoConnectionWindow.English)]
    public void A_system_culture_gets_the_text_of_its_language(string culture, string expected)
    {
        string language = Platform.LanguageOf(CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, NoConnectionWindow.MessageFor(language));
    }

    /// <summary>
    /// MessageFor must accept full names as well as codes with an underscore, and it takes plain
    /// Chinese as Simplified.
    /// </summary>
    [Theory]
    [InlineData("Japanese", NoConnectionWindow.Japanese)]
    [InlineData("Chinese", NoConnectionWindow.ChineseSimplified)]
    [InlineData("ChineseSimplified", NoConnectionWindow.ChineseSimplified)]
    [InlineData("ChineseTraditional", NoConnectionWindow.English)]
    [InlineData("ja_JP", NoConnectionWindow.Japanese)]
    [InlineData("zh_CN", NoConnectionWindow.ChineseSimplified)]
    [InlineData("German", NoConnectionWindow.English)]
    public void A_language_named_by_the_platform_or_by_a_code_gets_its_text(string language, string expected)
        => Assert.Equal(expected, NoConnectionWindow.MessageFor(language));
}
