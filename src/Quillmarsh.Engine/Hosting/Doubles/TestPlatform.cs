using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Hosting.Doubles;

/// <summary>The platform for tests: records opened addresses and quits, with a seeded random source.</summary>
public sealed class TestPlatform : IPlatform
{
    private readonly Random random;

    public TestPlatform(int seed = 1) => random = new Random(seed);

    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; set; }
    public string DeviceLanguage { get; set; } = "ja";
    public bool InternetReachable { get; set; } = true;

    /// <summary>When set, the next random values come from here before the seeded source.</summary>
    public Queue<float> NextRandom { get; } = new();

    /// <summary>As on a desktop with no browser: every address fails to open.</summary>
    public bool NoBrowser { get; set; }

    public event Action<string>? OpenUrlFailed;

    public void OpenUrl(string url)
    {
        if (UrlPolicy.IsOpenable(url) && !NoBrowser) OpenedUrls.Add(url);
        else OpenUrlFailed?.Invoke(url);
    }

    public void Quit() => QuitRequested = true;

    public float RandomValue() => NextRandom.Count > 0 ? NextRandom.Dequeue() : random.NextSingle();
}
