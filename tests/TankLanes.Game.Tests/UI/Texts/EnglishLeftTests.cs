using Xunit;

namespace TankLanes.Game.Tests.UI.Texts;

/// <summary>What the Chinese screen tests count as English left on screen, and what they let stand.</summary>
public sealed class EnglishLeftTests
{
    public static TheoryData<string, string> Texts => new()
    {
        // Chinese, numbers and signs: nothing to report.
        { "返回", "" },
        { "击毁: 0        阵亡: 0", "" },
        { "x130", "" },
        { "1334 × 750", "" },
        { "80%", "" },
        // A word the table never translated, alone or among Chinese.
        { "Paused", "Paused" },
        { "Version 0.1.0", "Version" },
        { "Red-green safe", "Red,green,safe" },
        { "剩余炮塔 Towers: 3/3", "Towers" },
        // Kept marks: ammunition kinds, the cool-down and level marks, tier numerals, the readouts, the language's own name.
        { "APHE", "" },
        { "HEAT", "" },
        { "CD: 20s", "" },
        { "Lv.3", "" },
        { "VIII", "" },
        { "ping: 50ms", "" },
        { "fps: 60", "" },
        { "English", "" },
        { "AI玩家", "" },
        // A key or a button name stands before what it does; the same word on its own is a button left untranslated.
        { "W/S 前进后退   Tab 战况   Esc 返回", "" },
        { "LT RT 缩放   Back 暂停   Start 返回", "" },
        { "Back", "Back" },
        { "Start", "Start" },
        { "Tab scores", "Tab,scores" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void english_words_are_found_and_the_kept_marks_are_let_stand(string text, string words) =>
        Assert.Equal(words, string.Join(",", EnglishLeft.Words(text)));
}
