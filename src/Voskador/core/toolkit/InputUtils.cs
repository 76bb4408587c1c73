using engine;

namespace voskador.core;

/// <summary>
/// Waits for a key or mouse button edge, polled once per frame from the next frame on: the frame of the call is not
/// looked at. A cancelled token ends the wait like the input would, without an error.
/// </summary>
public static class InputUtils
{
    public static Task WaitForKeyDown(Key key) => WaitForKeyDown(key, CancellationToken.None);
    public static Task WaitForKeyDown(Key key, CancellationToken cancellation) => Poll(() => Input.GetKeyDown(key), cancellation);

    public static Task WaitForKeyUp(Key key) => WaitForKeyUp(key, CancellationToken.None);
    public static Task WaitForKeyUp(Key key, CancellationToken cancellation) => Poll(() => Input.GetKeyUp(key), cancellation);

    public static Task WaitForMouseButtonDown(int button) => WaitForMouseButtonDown(button, CancellationToken.None);
    public static Task WaitForMouseButtonDown(int button, CancellationToken cancellation) =>
        Poll(() => Input.GetMouseButtonDown(button), cancellation);

    public static Task WaitForMouseButtonUp(int button) => WaitForMouseButtonUp(button, CancellationToken.None);
    public static Task WaitForMouseButtonUp(int button, CancellationToken cancellation) =>
        Poll(() => Input.GetMouseButtonUp(button), cancellation);

    private static async Task Poll(Func<bool> happened, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return;
        while (true)
        {
            await Wait.NextFrame();
            if (happened() || cancellation.IsCancellationRequested) return;
        }
    }
}
