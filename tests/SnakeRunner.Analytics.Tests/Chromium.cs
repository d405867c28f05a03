using System.Diagnostics;

namespace SnakeRunner.Analytics.Tests;

/// <summary>Debian's headless Chromium, when it is installed, for checking pages in a real browser.</summary>
public static class Chromium
{
    public static readonly string? Program = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    /// <summary>The page's DOM once it has loaded, as the browser serialises it.</summary>
    public static string DumpDom(string htmlFile)
    {
        var start = new ProcessStartInfo(Program!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + Path.Combine(Path.GetDirectoryName(htmlFile)!, "chromium-profile"), "--virtual-time-budget=5000", "--dump-dom", new Uri(htmlFile).AbsoluteUri })
            start.ArgumentList.Add(arg);
        using Process browser = Process.Start(start)!;
        Task<string> dom = browser.StandardOutput.ReadToEndAsync();
        _ = browser.StandardError.ReadToEndAsync();
        if (!browser.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            browser.Kill(entireProcessTree: true);
            throw new TimeoutException("Chromium did not finish within a minute.");
        }
        return dom.Result;
    }
}

/// <summary>A test that needs Chromium; where it is missing the test is skipped with one line saying so.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Program is null)
            Skip = "Chromium is not installed (apt-get install chromium); the report is not checked in a browser.";
    }
}
