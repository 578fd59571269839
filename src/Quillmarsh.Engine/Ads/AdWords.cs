using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>The words of a part of an ad, made when they are asked for (a video's close says how long is left).</summary>
public sealed class AdWords : Component, IDescribesItself
{
    public Func<Description?> words = () => null;

    /// <summary>Shorter words for a banner the voice has read whole before; null: the same words again.</summary>
    public Description? again;

    public Description? Describe() => words();
}
