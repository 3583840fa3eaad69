using Kelvane.Game;
using Kelvane.Game.Numbers;
using Kelvane.Platform;

namespace Kelvane.Content.Widgets;

/// <summary>Templates of digit counters: the digit slot, the pop effect and whole counters.</summary>
public static class CounterTemplates
{
    /// <summary>One digit slot holding both digit styles.</summary>
    public static readonly Template<Num> Num = new("num", () =>
    {
        var slot = new SceneObject("num").AddComponent<Num>();
        slot.Britannic = WidgetFonts.Get("Britannic").Glyphs;
        slot.Yahoo = WidgetFonts.Get("Yahoo").Glyphs;
        return slot;
    });

    /// <summary>The pop effect shown when a counter's number changes through it.</summary>
    public static readonly Template<NumEffect> SaleTweenNum = new("SaleTweenNum", () =>
        new SceneObject("SaleTweenNum").AddComponent<SaleTweenNum>());

    /// <summary>
    /// A counter of <paramref name="wei"/> digits in <paramref name="style"/> ("Britannic" or
    /// "Yahoo"); the page calls its init once it is placed.
    /// </summary>
    public static Template<GameScoreScript> Counter(string name, string style, int wei, bool showAll = false,
        string align = "center", float numWidth = 0.5f, float sale = 1f, string sortName = "", int sortId = 0) =>
        new(name, () =>
        {
            var counter = new SceneObject(name).AddComponent<GameScoreScript>();
            counter.num = Num;
            counter.Effect_Link = SaleTweenNum;
            counter.Name = style;
            counter.wei = wei;
            counter.showAll = showAll;
            counter.align = align;
            counter.numWidth = numWidth;
            counter.Sale = sale;
            counter.SortName = sortName;
            counter.SortId = sortId;
            return counter;
        });
}
