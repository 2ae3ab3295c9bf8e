using System.Globalization;
using System.Net;
using System.Text;

namespace NightShift.Desktop;

/// <summary>The figures of one night over many seeded runs.</summary>
/// <param name="Night">The night.</param>
/// <param name="Runs">Runs played.</param>
/// <param name="Passed">Runs that reached 8:00.</param>
/// <param name="Causes">Runs that ended otherwise, by cause, most first.</param>
/// <param name="MeanEnergyPassed">Mean energy left on passed runs (0 when none passed).</param>
/// <param name="MeanSwitches">Mean camera switches.</param>
/// <param name="MeanDoorSeconds">Mean seconds with a door closed.</param>
public sealed record NightFigures(int Night, int Runs, int Passed, IReadOnlyList<(string Cause, int Count)> Causes,
    float MeanEnergyPassed, float MeanSwitches, float MeanDoorSeconds)
{
    /// <summary>Share of runs passed, 0 to 1.</summary>
    public float SurvivalRate => Runs == 0 ? 0f : (float)Passed / Runs;
}

/// <summary>Survival per night over seeded runs: a table for the console and a chart for a designer.</summary>
public static class BalanceReport
{
    /// <summary>Sums results by night.</summary>
    public static IReadOnlyList<NightFigures> Summarise(IEnumerable<NightResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var figures = new List<NightFigures>();
        foreach (var night in results.GroupBy(r => r.Night).OrderBy(g => g.Key))
        {
            var runs = night.ToList();
            var passed = runs.Where(r => r.Passed).ToList();
            var causes = runs.Where(r => !r.Passed).GroupBy(r => r.Cause)
                .Select(g => (g.Key, g.Count())).OrderByDescending(c => c.Item2).ThenBy(c => c.Key, StringComparer.Ordinal).ToList();
            figures.Add(new NightFigures(night.Key, runs.Count, passed.Count, causes,
                passed.Count == 0 ? 0f : passed.Average(r => r.Energy),
                (float)runs.Average(r => r.CameraSwitches),
                runs.Average(r => r.DoorSeconds)));
        }
        return figures;
    }

    /// <summary>The table: one row per night.</summary>
    public static string Table(IReadOnlyList<NightFigures> figures, int firstSeed, int runs)
    {
        ArgumentNullException.ThrowIfNull(figures);
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(ci, $"Survival over {runs} seed{(runs == 1 ? "" : "s")} ({firstSeed} to {firstSeed + runs - 1}):");
        sb.AppendLine("night  survived      rate  energy left  camera switches  door closed  lost to");
        foreach (var f in figures)
        {
            string lost = f.Causes.Count == 0 ? "-" : string.Join(", ", f.Causes.Select(c => string.Create(ci, $"{c.Cause} {c.Count}")));
            sb.AppendLine(ci, $"{f.Night,5}  {f.Passed,4} / {f.Runs,-4} {f.SurvivalRate * 100f,5:0}%  {f.MeanEnergyPassed * 100f,10:0}%  {f.MeanSwitches,15:0}  {f.MeanDoorSeconds,9:0} s  {lost}");
        }
        return sb.ToString();
    }

    private static readonly string[] CausePalette = ["#c8553d", "#e0a030", "#7a5cc4", "#3f88c5", "#8d8d8d", "#b04a8a"];

    /// <summary>
    /// The chart: a bar per night, split into survived and each cause of loss, with the survival rate
    /// over the bar and a mark for where the week is meant to sit (night 1 nearly always survived,
    /// night 7 a little over half the time).
    /// </summary>
    public static string Svg(IReadOnlyList<NightFigures> figures, int firstSeed, int runs)
    {
        ArgumentNullException.ThrowIfNull(figures);
        var ci = CultureInfo.InvariantCulture;
        const float width = 900f, height = 520f, left = 80f, right = 220f, top = 92f, bottom = 70f;
        float plotW = width - left - right, plotH = height - top - bottom;
        int n = Math.Max(1, figures.Count);
        float slot = plotW / n, bar = Math.Min(70f, slot * 0.6f);
        var causes = figures.SelectMany(f => f.Causes.Select(c => c.Cause)).Distinct().OrderBy(c => c, StringComparer.Ordinal).ToList();
        string Colour(string cause) => CausePalette[causes.IndexOf(cause) % CausePalette.Length];
        float Y(float rate) => top + plotH * (1f - rate);

        var sb = new StringBuilder();
        sb.AppendLine(ci, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}" font-family="Helvetica, Arial, sans-serif">""");
        sb.AppendLine(ci, $"""<rect width="{width}" height="{height}" fill="#15161a"/>""");
        sb.AppendLine(ci, $"""<text x="{left}" y="34" fill="#ece8dc" font-size="22" font-weight="bold">Night Shift: who survives the week</text>""");
        sb.AppendLine(ci, $"""<text x="{left}" y="56" fill="#9a978e" font-size="13">Autopilot, {runs} seeded run{(runs == 1 ? "" : "s")} per night (seeds {firstSeed} to {firstSeed + runs - 1})</text>""");
        foreach (float g in (ReadOnlySpan<float>)[0f, 0.25f, 0.5f, 0.75f, 1f])
        {
            sb.AppendLine(ci, $"""<line x1="{left}" y1="{Y(g):0.#}" x2="{left + plotW}" y2="{Y(g):0.#}" stroke="#2e3038" stroke-width="1"/>""");
            sb.AppendLine(ci, $"""<text x="{left - 10}" y="{Y(g) + 4:0.#}" fill="#9a978e" font-size="12" text-anchor="end">{g * 100:0}%</text>""");
        }
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            float x = left + slot * i + (slot - bar) * 0.5f;
            float share = f.Runs == 0 ? 0f : 1f / f.Runs;
            // The intended shape for a good guard: night 1 nearly always survived, night 7 a little over
            // half the time (a last night its best player cannot beat is a fault); a line between.
            float target = 0.95f - (f.Night - 1) * (0.95f - 0.55f) / 6f;
            float y0 = Y(0f);
            float hPassed = plotH * f.Passed * share;
            sb.AppendLine(ci, $"""<rect x="{x:0.#}" y="{y0 - hPassed:0.#}" width="{bar:0.#}" height="{hPassed:0.#}" fill="#4caf6e"><title>night {f.Night}: {f.Passed} of {f.Runs} survived</title></rect>""");
            float yTop = y0 - hPassed;
            foreach (var (cause, count) in f.Causes)
            {
                float h = plotH * count * share;
                sb.AppendLine(ci, $"""<rect x="{x:0.#}" y="{yTop - h:0.#}" width="{bar:0.#}" height="{h:0.#}" fill="{Colour(cause)}" opacity="0.85"><title>night {f.Night}: {count} lost to {WebUtility.HtmlEncode(cause)}</title></rect>""");
                yTop -= h;
            }
            sb.AppendLine(ci, $"""<line x1="{x - 6:0.#}" y1="{Y(target):0.#}" x2="{x + bar + 6:0.#}" y2="{Y(target):0.#}" stroke="#ece8dc" stroke-width="2" stroke-dasharray="4 3"><title>aim for night {f.Night}: about {target * 100:0}%</title></line>""");
            sb.AppendLine(ci, $"""<text x="{x + bar / 2:0.#}" y="{y0 - hPassed - 8:0.#}" fill="#ece8dc" font-size="15" font-weight="bold" text-anchor="middle">{f.SurvivalRate * 100:0}%</text>""");
            sb.AppendLine(ci, $"""<text x="{x + bar / 2:0.#}" y="{y0 + 22:0.#}" fill="#ece8dc" font-size="14" text-anchor="middle">Night {f.Night}</text>""");
            sb.AppendLine(ci, $"""<text x="{x + bar / 2:0.#}" y="{y0 + 40:0.#}" fill="#9a978e" font-size="11" text-anchor="middle">{f.MeanEnergyPassed * 100:0}% power</text>""");
        }
        float ly = top + 10;
        void Legend(string colour, string text, bool dashed = false)
        {
            if (dashed) sb.AppendLine(ci, $"""<line x1="{width - right + 24}" y1="{ly + 6}" x2="{width - right + 40}" y2="{ly + 6}" stroke="{colour}" stroke-width="2" stroke-dasharray="4 3"/>""");
            else sb.AppendLine(ci, $"""<rect x="{width - right + 24}" y="{ly}" width="16" height="12" fill="{colour}"/>""");
            sb.AppendLine(ci, $"""<text x="{width - right + 48}" y="{ly + 11}" fill="#ece8dc" font-size="13">{WebUtility.HtmlEncode(text)}</text>""");
            ly += 22;
        }
        Legend("#4caf6e", "survived");
        foreach (var cause in causes) Legend(Colour(cause), $"lost: {cause}");
        Legend("#ece8dc", "aim", dashed: true);
        sb.AppendLine(ci, $"""<text x="{width - right + 24}" y="{ly + 11}" fill="#9a978e" font-size="11">power: mean left at 8:00</text>""");
        sb.AppendLine("</svg>");
        return sb.ToString();
    }
}
