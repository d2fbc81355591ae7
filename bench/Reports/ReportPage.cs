/*
 * Collects a report as HTML in memory and writes it out as index.html with its chart pictures
 * beside it. Paragraph, Heading, BarChart and Table append to one shared buffer, so the order of
 * calls is the order on the page, and Save wraps that buffer in the page frame. BarChart writes
 * its PNG at once, so the folder must exist before the first chart. The static helpers give
 * callers one number format whatever the machine's culture.
 */
using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;

namespace Bumpfall.Bench.Reports;

/// <summary>
/// A self-contained report folder: one HTML page with bar charts (PNG files beside it, drawn by
/// ScottPlot without a window) and tables under them.
/// </summary>
internal sealed class ReportPage(string folder, string title)
{
    const int ChartWidth = 900, ChartHeight = 420;

    readonly StringBuilder body = new();

    public string Folder => folder;

    public void Paragraph(string text) => body.Append("<p>").Append(WebUtility.HtmlEncode(text)).Append("</p>\n");

    public void Heading(string text) => body.Append("<h2>").Append(WebUtility.HtmlEncode(text)).Append("</h2>\n");

    /// <summary>A bar per label; writes NAME.png beside the page and shows it.</summary>
    public void BarChart(string name, string chartTitle, string yLabel, IReadOnlyList<string> labels, IReadOnlyList<double> values, double? yMax = null)
    {
        // Labels and values are matched by index, so values needs at least as many entries as
        // labels. The name is both the file name and the image source: a second chart with the
        // same name would overwrite the first one's picture.
        var plot = new Plot();
        // Values from 10 up and whole numbers lose their decimals: 12.4 reads "12", 3 reads "3"
        // and 3.46 reads "3.5".
        var bars = labels.Select((_, i) => new Bar
        {
            Position = i,
            Value = values[i],
            Label = values[i].ToString(values[i] >= 10 || values[i] == Math.Floor(values[i]) ? "0" : "0.0", CultureInfo.InvariantCulture),
            FillColor = Colors.SteelBlue,
            Size = 0.7,
        }).ToList();
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 11;
        plot.Title(chartTitle);
        plot.YLabel(yLabel);
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, labels.Count).Select(i => (double)i).ToArray(), labels.ToArray());
        // One label over four characters turns them all by 45 degrees, and the axis gets a minimum
        // height so the slanted text fits.
        if (labels.Any(l => l.Length > 4))
        {
            plot.Axes.Bottom.TickLabelStyle.Rotation = 45;
            plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            plot.Axes.Bottom.MinimumSize = 90;
        }
        // Without a fixed maximum the axis ends 15 % above the tallest bar, 40 giving 46, and
        // never below 1, so a chart of zeros still has a height.
        double top = yMax ?? Math.Max(1, values.DefaultIfEmpty(0).Max() * 1.15);
        // Bars are 0.7 wide around 0, 1, 2 and so on, which leaves a margin of 0.25 at either end.
        plot.Axes.SetLimits(-0.6, labels.Count - 0.4, 0, top);
        plot.SavePng(Path.Combine(folder, name + ".png"), ChartWidth, ChartHeight);
        body.Append(CultureInfo.InvariantCulture, $"<img src=\"{name}.png\" alt=\"{WebUtility.HtmlEncode(chartTitle)}\" width=\"{ChartWidth}\" height=\"{ChartHeight}\">\n");
    }

    public void Table(IReadOnlyList<string> header, IEnumerable<IReadOnlyList<string>> rows)
    {
        body.Append("<table>\n<tr>");
        foreach (var h in header) body.Append("<th>").Append(WebUtility.HtmlEncode(h)).Append("</th>");
        body.Append("</tr>\n");
        foreach (var row in rows)
        {
            body.Append("<tr>");
            foreach (var cell in row) body.Append("<td>").Append(WebUtility.HtmlEncode(cell)).Append("</td>");
            body.Append("</tr>\n");
        }
        body.Append("</table>\n");
    }

    /// <summary>Writes index.html; returns its path.</summary>
    public string Save()
    {
        string path = Path.Combine(folder, "index.html");
        // The doubled dollar sign lets the CSS keep its single braces. The body goes in as it is,
        // because its texts were encoded when they were appended; encoding it here would show the
        // tags as text.
        File.WriteAllText(path, $$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>{{WebUtility.HtmlEncode(title)}}</title>
            <style>
            body { font-family: sans-serif; margin: 2em; max-width: 960px; }
            table { border-collapse: collapse; margin: 1em 0 2em; }
            th, td { border: 1px solid #ccc; padding: 2px 8px; text-align: right; }
            th { background: #eee; }
            img { display: block; margin: 1em 0; }
            </style></head><body>
            <h1>{{WebUtility.HtmlEncode(title)}}</h1>
            {{body}}
            </body></html>
            """);
        return path;
    }

    public static string Seconds(double? s) => s is double v ? v.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";

    /// <summary>
    /// Takes a fraction, not a percentage: 0.85 gives "85 %".
    /// </summary>
    public static string Percent(double rate) => (rate * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>reports/NAME-yyyyMMdd-HHmmss under the repository (or the current folder).</summary>
    public static string DefaultFolder(string name)
    {
        // Only builds the path; the caller creates the folder. The time to the second keeps later
        // runs apart.
        string root = Path.GetDirectoryName(RagdollLab.LabWorld.ContentRoot())!;
        return Path.Combine(root, "reports", $"{name}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
    }
}
