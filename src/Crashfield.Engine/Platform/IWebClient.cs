namespace Crashfield.Engine.Platform;

/// <summary>HTTP GET for the game's services. The network work runs off the main thread.</summary>
public interface IWebClient
{
    /// <summary>
    /// Starts a GET of <paramref name="url"/> without extra headers. Call on the main thread; the
    /// returned request completes there. Never throws: every failure (an address that is not http
    /// or https, no answer, an HTTP error status, the time-out, a body over the size cap) ends the
    /// request with <see cref="WebRequest.Error"/> set.
    /// </summary>
    WebRequest Get(string url, WebLimits limits);
}
