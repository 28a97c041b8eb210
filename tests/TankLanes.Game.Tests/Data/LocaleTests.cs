/*
 * Checks how the device culture picks a locale and how GetLanguage turns a key into text for it.
 * LocaleChooser is tested directly. The text tests set the fixture's Culture before Create,
 * because the manager takes it from its setup, and a key without a usable translation comes back
 * as itself.
 */
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

public sealed class LocaleTests : IDisposable
{
    private readonly DataFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Of the Chinese cultures listed, only zh-CN selects the zh-CN texts, and the others, even a
    /// bare zh, get zh-TW. Other languages keep their two-letter code, while the invariant culture,
    /// iv, falls back to en.
    /// </summary>
    [Theory]
    [InlineData("en", "en-US", "en")]
    [InlineData("en", "en-GB", "en")]
    [InlineData("de", "de-DE", "de")]
    [InlineData("fr", "fr-CA", "fr")]
    [InlineData("zh", "zh-CN", "zh-CN")]
    [InlineData("zh", "zh-HK", "zh-TW")]
    [InlineData("zh", "zh-TW", "zh-TW")]
    [InlineData("zh", "zh-SG", "zh-TW")]
    [InlineData("zh", "zh", "zh-TW")]
    [InlineData("iv", "", "en")]
    public void the_locale_follows_the_device_language_with_two_chinese_tables(string two, string name, string expected)
    {
        Assert.Equal(expected, LocaleChooser.Choose(new FixedCultureSource(two, name)));
    }

    [Fact]
    public void a_german_device_shows_every_text_as_its_english_key()
    {
        fx.Culture = new FixedCultureSource("de", "de-DE");
        var dm = fx.Create();
        Assert.Equal("de", dm.CurrentLocale);
        // Without this check the loop below would also pass on an empty table.
        Assert.NotEmpty(dm.language);
        foreach (var key in dm.language.Keys) Assert.Equal(key, dm.GetLanguage(key));
    }

    [Theory]
    [InlineData("zh", "zh-CN", "OK", "确定")]
    [InlineData("zh", "zh-HK", "OK", "確定")]
    [InlineData("en", "en-US", "OK", "OK")]
    [InlineData("en", "en-US", "by landmine", " by landmine")]
    [InlineData("zh", "zh-CN", "no such key", "no such key")]
    public void texts_come_from_the_table_of_the_chosen_locale(string two, string name, string key, string expected)
    {
        fx.Culture = new FixedCultureSource(two, name);
        Assert.Equal(expected, fx.Create().GetLanguage(key));
    }

    [Fact]
    public void an_empty_or_missing_translation_shows_the_key()
    {
        fx.Replace(ConfigTables.TextsPath, "{\"Battle\": {\"en\": \"Battle\", \"zh-CN\": \"\"}, \"Back\": {\"en\": \"Back\", \"zh-CN\": null}}");
        fx.Culture = new FixedCultureSource("zh", "zh-CN");
        var dm = fx.Create();
        Assert.Equal("Battle", dm.GetLanguage("Battle"));
        Assert.Equal("Back", dm.GetLanguage("Back"));
        // A null key gives an empty string, as there is no key to show.
        Assert.Equal("", dm.GetLanguage(null));
    }

    [Fact]
    public void the_locale_setting_overrides_the_installed_culture_when_it_names_a_culture()
    {
        var chosen = new SystemCultureSource("zh-HK");
        Assert.Equal(("zh", "zh-HK"), (chosen.TwoLetterISOLanguageName, chosen.Name));

        // The installed culture differs between machines, so the blank setting is compared with a
        // source built without one and not with a fixed name.
        var installed = new SystemCultureSource();
        var fallback = new SystemCultureSource("   ");
        Assert.Equal(installed.Name, fallback.Name);
    }
}
