using System.Globalization;
using System.Numerics;

namespace engine.sdk;

/// <summary>Errors of the store's review flow; <see cref="NoError"/> for success.</summary>
public enum ReviewErrorCode { NoError, ServiceUnavailable, InvalidRequest, InvalidReviewInfo, InternalError, ErrorRequestingFlow, ErrorLaunchingFlow }

/// <summary>A prepared review flow; it can be launched once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int token) => Token = token;

    public int Token { get; }

    internal bool Used { get; set; }
}

/// <summary>The answer to a review-flow request: a flow, or an error.</summary>
public readonly record struct ReviewFlowResult(ReviewInfo? Info, ReviewErrorCode Error);

/// <summary>The store's in-app review: request a flow ahead of time, then launch it.</summary>
public interface IReviewSdk
{
    Task<ReviewFlowResult> RequestReviewFlow();

    /// <summary>Launches a prepared flow; ends with an error code once the store is done (it may have shown nothing).</summary>
    Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>What the player did with the rating prompt.</summary>
public enum ReviewAnswer { Rated, NotNow, NotShown }

public sealed class ReviewStandInOptions
{
    /// <summary>Real seconds until a requested flow arrives.</summary>
    public double RequestLatency { get; set; } = 0.2;
    /// <summary>When false, the prompt shows on every launch.</summary>
    public bool QuotaEnabled { get; set; } = true;
    /// <summary>The least time between two prompts.</summary>
    public TimeSpan QuotaPeriod { get; set; } = TimeSpan.FromDays(30);
}

/// <summary>
/// The desktop in-app review: the flow arrives after a short delay, and a launch shows an in-window rating prompt
/// ("Enjoying the game?", five stars, Submit / Not now) at most once per quota period. Requests, launches and
/// answers go to "review_log.jsonl".
/// </summary>
public sealed class ReviewStandIn : SdkStandIn, IReviewSdk
{
    public const string StateFileName = "sdk_review_state.json";
    public const string JournalFileName = "review_log.jsonl";

    private readonly ReviewState _state;
    private readonly Queue<ReviewErrorCode> _requestErrors = new();
    private readonly Queue<ReviewErrorCode> _launchErrors = new();
    private readonly Queue<int> _scriptedRatings = new();
    private int _nextToken = 1;
    private RatingPanel? _prompt;

    public ReviewStandIn(ReviewStandInOptions? options = null, SdkMode? mode = null) : base("Review stand-in", mode, JournalFileName)
    {
        Options = options ?? new ReviewStandInOptions();
        _state = LoadState<ReviewState>(StateFileName);
    }

    public ReviewStandInOptions Options { get; }

    /// <summary>The rating prompt on screen, or null.</summary>
    public SdkPanel? ActivePrompt => _prompt;

    /// <summary>The last answer, and the stars of the last rating (0 when none).</summary>
    public ReviewAnswer? LastAnswer { get; private set; }
    public int LastStars { get; private set; }

    /// <summary>When the prompt was last shown (UTC), or null.</summary>
    public DateTime? LastPromptUtc => _state.lastPromptUtcTicks > 0 ? new DateTime(_state.lastPromptUtcTicks, DateTimeKind.Utc) : null;

    /// <summary>The next request answers with this error instead of a flow.</summary>
    public void ScriptRequestError(ReviewErrorCode error) => _requestErrors.Enqueue(error);
    /// <summary>The next launch ends with this error without a prompt.</summary>
    public void ScriptLaunchError(ReviewErrorCode error) => _launchErrors.Enqueue(error);
    /// <summary>The next scripted prompt is answered with these stars (1 to 5), or 0 for "Not now".</summary>
    public void ScriptRating(int stars) => _scriptedRatings.Enqueue(Math.Clamp(stars, 0, 5));

    public Task<ReviewFlowResult> RequestReviewFlow()
    {
        Record("RequestReviewFlow");
        var source = new TaskCompletionSource<ReviewFlowResult>();
        bool fails = _requestErrors.TryDequeue(out var error) && error != ReviewErrorCode.NoError;
        Post(() =>
        {
            if (fails)
            {
                Record("RequestAnswered", error.ToString(), ("error", error));
                source.TrySetResult(new ReviewFlowResult(null, error));
                return;
            }
            var info = new ReviewInfo(_nextToken++);
            Record("RequestAnswered", "token " + info.Token.ToString(CultureInfo.InvariantCulture), ("token", info.Token));
            source.TrySetResult(new ReviewFlowResult(info, ReviewErrorCode.NoError));
        }, Options.RequestLatency);
        return source.Task;
    }

    public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
    {
        Record("LaunchReviewFlow", info is null ? "" : "token " + info.Token.ToString(CultureInfo.InvariantCulture), ("token", info?.Token));
        var source = new TaskCompletionSource<ReviewErrorCode>();
        if (info is null || info.Used)
        {
            Finish(source, ReviewErrorCode.InvalidReviewInfo, null);
            return source.Task;
        }
        info.Used = true;
        if (_launchErrors.TryDequeue(out var error) && error != ReviewErrorCode.NoError)
        {
            Finish(source, error, null);
            return source.Task;
        }
        // Like the store, show nothing while the quota is spent, and say nothing about it.
        if (Options.QuotaEnabled && _state.lastPromptUtcTicks > 0 && DeviceInfo.UtcNow.Ticks - _state.lastPromptUtcTicks < Options.QuotaPeriod.Ticks)
        {
            Finish(source, ReviewErrorCode.NoError, ReviewAnswer.NotShown);
            return source.Task;
        }
        _state.lastPromptUtcTicks = DeviceInfo.UtcNow.Ticks;
        SaveState(StateFileName, _state);
        Record("PromptShown");
        if (_scriptedRatings.TryDequeue(out var stars) || Mode == SdkMode.Scripted)
        {
            Post(() => Answered(source, stars));
            return source.Task;
        }
        if (_prompt is not null) { _prompt.Close(); }
        _prompt = new RatingPanel(this, source);
        _prompt.Open();
        return source.Task;
    }

    private void Finish(TaskCompletionSource<ReviewErrorCode> source, ReviewErrorCode error, ReviewAnswer? answer)
    {
        Post(() =>
        {
            if (answer is { } a) LastAnswer = a;
            Record("LaunchAnswered", error + (answer is null ? "" : " " + answer), ("error", error), ("answer", answer?.ToString()));
            source.TrySetResult(error);
        });
    }

    private void Answered(TaskCompletionSource<ReviewErrorCode> source, int stars)
    {
        LastStars = stars;
        var answer = stars > 0 ? ReviewAnswer.Rated : ReviewAnswer.NotNow;
        LastAnswer = answer;
        Record("LaunchAnswered", stars > 0 ? "rated " + stars.ToString(CultureInfo.InvariantCulture) : "not now",
            ("error", ReviewErrorCode.NoError), ("answer", answer.ToString()), ("stars", stars));
        source.TrySetResult(ReviewErrorCode.NoError);
    }

    internal void PromptAnswered(RatingPanel panel, int stars)
    {
        panel.Close();
        if (_prompt == panel) _prompt = null;
        Post(() => Answered(panel.Source, stars));
    }

    public override void Dispose()
    {
        if (_prompt is not null) { _prompt.Close(); _prompt.Source.TrySetResult(ReviewErrorCode.NoError); _prompt = null; }
        base.Dispose();
    }

    internal sealed class ReviewState
    {
        public long lastPromptUtcTicks;
    }

    internal sealed class RatingPanel : SdkPanel
    {
        private readonly ReviewStandIn _owner;
        private readonly SdkButton[] _stars = new SdkButton[5];
        private readonly SdkButton _submit = new("Submit");
        private readonly SdkButton _notNow = new("Not now");
        private readonly SdkButton[] _buttons;

        public RatingPanel(ReviewStandIn owner, TaskCompletionSource<ReviewErrorCode> source)
        {
            _owner = owner;
            Source = source;
            Title = SdkOverlay.Say("Enjoying the game?");
            for (int i = 0; i < 5; i++) _stars[i] = new SdkButton((i + 1).ToString(CultureInfo.InvariantCulture));
            _buttons = new[] { _stars[0], _stars[1], _stars[2], _stars[3], _stars[4], _submit, _notNow };
        }

        public TaskCompletionSource<ReviewErrorCode> Source { get; }

        /// <summary>Stars chosen so far, 0 to 5.</summary>
        public int Stars { get; private set; }

        public override IReadOnlyList<SdkButton> Buttons => _buttons;

        public override void Layout(Vector2 screen)
        {
            var c = screen * 0.5f;
            float w = DialogWidth(screen, 440f);
            float step = MathF.Min(64f, (w - 40f) / 5f);
            for (int i = 0; i < 5; i++) _stars[i].Place(c + new Vector2((i - 2) * step, 10), new Vector2(step - 6f, step - 6f));
            float button = MathF.Min(170f, (w - 60f) / 2f);
            _submit.Place(c + new Vector2(button * 0.5f + 10f, -90), new Vector2(button, 56));
            // Alone until a star is chosen, "Not now" stands in the middle; then it moves aside for "Submit".
            _notNow.Place(c + new Vector2(Stars > 0 ? -button * 0.5f - 10f : 0f, -90), new Vector2(button, 56));
            _submit.Visible = Stars > 0;
        }

        public override void HandleInput(Vector2 screen)
        {
            for (int i = 0; i < 5; i++) if (_stars[i].Update()) Stars = i + 1;
            _submit.Visible = Stars > 0;
            if (_submit.Update()) { _owner.PromptAnswered(this, Stars); return; }
            if (_notNow.Update() || Input.GetKeyDown(Key.Escape)) _owner.PromptAnswered(this, 0);
        }

        public override void Draw(DrawList2D list, Vector2 screen)
        {
            DrawDialog(list, screen, new Vector2(440, 300), Title);
            var hover = Input.MousePosition;
            for (int i = 0; i < 5; i++)
            {
                var star = _stars[i];
                bool lit = i < Stars;
                for (int j = i; j < 5 && !lit; j++) lit = Stars == 0 && _stars[j].Contains(hover);
                float r = (star.Max.X - star.Min.X) * 0.55f;
                SdkShapes.Star(list, star.Center - new Vector2(0, 2), r + 3f, Color.Lerp(lit ? Style.Star : Style.EmptyStar, Color.Black, 0.35f));
                SdkShapes.Star(list, star.Center, r, lit ? Style.Star : Style.EmptyStar);
            }
            _submit.Draw(list, ButtonFill, Style.ButtonText);
            _notNow.Draw(list, QuietButtonFill, Style.ButtonText);
        }
    }
}
