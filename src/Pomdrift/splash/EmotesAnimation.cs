using System.Numerics;
using engine;
using engine.ui;

/// <summary>Makes a row of emote pictures hop in turn, for as long as the component lives.</summary>
public class EmotesAnimation : Component
{
    public List<RectTransform> emote = new();
    public Vector3 scaleTo = new(1.5f, 0.5f, 0f);
    public float scaleDuration;
    public Ease scaleEase = Ease.OutBounce;
    public float scaleToJumpDelay = 0.1f;
    public float jumpDuration = 0.3f;
    public float jumpHeight = 50f;
    public Ease jumpEase = Ease.OutBounce;
    public float delay = 0.1f;

    protected override void OnStart() => AnimateEmotes().Forget();

    public async Task AnimateEmotes()
    {
        await Wait.Seconds(delay);
        var cancellation = DestroyToken;
        while (!cancellation.IsCancellationRequested)
        {
            if (emote.Count == 0)
            {
                // Nothing to animate, but the loop must still give the frame back.
                await Wait.NextFrame(cancellation);
                continue;
            }
            foreach (var e in emote)
            {
                Jump(e, cancellation).Forget();
                await Pause(cancellation);
                if (cancellation.IsCancellationRequested) return;
            }
        }
    }

    public async Task Jump(RectTransform e, CancellationToken cancellation)
    {
        e.Transform.PunchScale(scaleTo, scaleDuration, 10, 1f).SetEase(scaleEase).AsTask(cancellation).Forget();
        await Wait.Seconds(scaleToJumpDelay, cancellation);
        e.PunchAnchoredPosition(Vector2.UnitY * jumpHeight, jumpDuration, 1, 0.5f).SetEase(jumpEase).AsTask(cancellation).Forget();
    }

    // A delay of 0 would spin without yielding to the frame loop.
    private Task Pause(CancellationToken cancellation) =>
        delay > 0f ? Wait.Seconds(delay, cancellation) : Wait.NextFrame(cancellation);
}
