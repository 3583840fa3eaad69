/*
 * Builds score counters without a scene file and describes what they show as text. Counter makes
 * the digit templates with Digits, hands them to the slots through the num template, sets the
 * layout fields and then calls init. Seen takes such a counter, walks the digits of its slots and
 * returns the visible ones, so a test can compare a whole layout with one string.
 */
using System.Numerics;
using Kelvane.Game.Numbers;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>Counters built as a scene template would build them, with digit objects named "d0" to "d9".</summary>
public static class CounterFixture
{
    public static Template<SceneObject>[] Digits(string style)
    {
        var list = new Template<SceneObject>[10];
        for (int i = 0; i < 10; i++)
        {
            // The loop variable is shared by all the closures; without this copy a template
            // instantiated after the loop would name its object "d10".
            int d = i;
            list[i] = new Template<SceneObject>(style + d, () =>
            {
                var so = new SceneObject("d" + d);
                so.AddComponent<SpriteRenderer>();
                return so;
            });
        }
        return list;
    }

    public static GameScoreScript Counter(int wei, bool showAll = false, string align = "center", bool pop = false, Vector3? at = null)
    {
        var britannic = Digits("Britannic");
        var yahoo = Digits("Yahoo");
        var so = new SceneObject("counter");
        so.localPosition = at ?? new Vector3(1, 2, 0);
        var counter = so.AddComponent<GameScoreScript>();
        counter.num = new Template<Num>("num", () =>
        {
            var slot = new SceneObject("num").AddComponent<Num>();
            slot.Britannic = britannic;
            slot.Yahoo = yahoo;
            return slot;
        });
        counter.Effect_Link = new Template<NumEffect>("effect", () =>
            pop ? new SceneObject("SaleTweenNum").AddComponent<SaleTweenNum>() : new SceneObject("NumEffect").AddComponent<NumEffect>());
        counter.wei = wei;
        counter.showAll = showAll;
        counter.align = align;
        // Comes last, so that init finds the templates and the layout fields already set.
        counter.init();
        return counter;
    }

    /// <summary>The digits on screen, left to right, as "digit@offset" from the counter in world units.</summary>
    public static string Seen(GameScoreScript counter)
    {
        var origin = counter.sceneObject.position;
        var shown = new List<(float X, string Text)>();
        foreach (var slot in counter.NumList!)
            foreach (var digit in slot.NumberArray)
            {
                var p = digit.position;
                // A digit above Y 500 counts as hidden; the rest must lie on the counter's own
                // line.
                if (p.Y > 500) continue;
                Assert.Equal(origin.Y, p.Y, 4);
                float off = MathF.Round((p.X - origin.X) * 100f) / 100f;
                // The second letter of the name is the digit: "d7" lying 0.254 left of the counter
                // reads "7@-0.25".
                shown.Add((off, digit.name[1] + "@" + off.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        // Slot order need not be screen order, so the digits are sorted by their offset.
        shown.Sort((a, b) => a.X.CompareTo(b.X));
        return string.Join(" ", shown.Select(s => s.Text));
    }
}
