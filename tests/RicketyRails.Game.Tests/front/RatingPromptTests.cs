/*
 * Checks the rating prompt, the review request behind it and the rule that it is offered only
 * once. Prompt instantiates the panel on a canvas, optionally swaps in FakeReviews, and shows it
 * with a callback that counts closings. A rate click asks the service for a ticket and launches
 * the review only if one was granted, while the panel closes on its own timing either way. The
 * desktop service is tested directly through its dialog, and the offer itself through a level
 * finish repeated on one data folder.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class RatingPromptTests
{
    const string PROMPT = "Front/RatingPrompt";

    /// <summary>A review service that answers as told and counts what it was asked.</summary>
    sealed class FakeReviews(int requestError) : IReviewManager
    {
        public int requests, launches;
        /// <summary>
        /// Kept so a test can decide when the review ends; until Complete is called on it, the
        /// operation stays open.
        /// </summary>
        public ReviewOperation? launch;

        /// <summary>
        /// The request is complete before it is returned, so callers have no wait here. A ticket
        /// exists only for error code 0; any other code means refusal.
        /// </summary>
        public ReviewFlowRequest RequestReviewFlow()
        {
            requests++;
            var r = new ReviewFlowRequest();
            if (requestError == 0) r.Ticket = new ReviewTicket();
            r.Complete(requestError);
            return r;
        }

        public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
        {
            launches++;
            return launch = new ReviewOperation();
        }
    }

    /// <summary>
    /// The closing count is returned as a function because the callback raises it later; a plain
    /// number would stay at the 0 it had here.
    /// </summary>
    static (TestHost t, RatingPrompt prompt, Func<int> closed) Prompt(IReviewManager? reviews = null)
    {
        var t = FrontFixtures.Host();
        t.Host.MakeCurrent();
        var canvas = UiBuild.Canvas("Hud", new System.Numerics.Vector2(1280, 720));
        var template = t.Host.Resources.Load<GameObject>(PROMPT)!;
        var prompt = EngineObject.Instantiate(template, canvas.transform).GetComponent<RatingPrompt>()!;
        // Replaced before the prompt is shown, so a later rate click reaches the fake. Without
        // one, the prompt keeps its own factory.
        if (reviews is not null) prompt.reviewManagerFactory = () => reviews;
        int calls = 0;
        prompt.Show(() => calls++);
        return (t, prompt, () => calls);
    }

    /// <summary>
    /// Rounds up so a duration is never cut short: 0.26 s is 15.6 frames and gives 16. Callers add
    /// or subtract a few frames to stay clear of the boundary.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    [Fact]
    public void It_opens_sideways_from_a_line()
    {
        var (t, prompt, _) = Prompt();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the host at the end of the test.
        using var _t = t;
        var panel = prompt.mainCanvasRectTransform!.transform;
        Assert.Equal(0f, panel.localScale.X);
        t.Frames(Frames(prompt.showDuration) + 2);
        Assert.Equal(1f, panel.localScale.X, 3);
        Assert.Equal(1f, panel.localScale.Y, 3);
    }

    [Fact]
    public void Close_closes_over_its_duration_then_calls_back_once_and_asks_for_no_review()
    {
        var reviews = new FakeReviews(0);
        var (t, prompt, closed) = Prompt(reviews);
        using var _t = t;
        t.Frames(Frames(prompt.showDuration) + 2);
        prompt.CloseButton_Clicked();
        // The second click lands while the panel is already closing and must neither restart the
        // closing nor cause a second callback.
        prompt.CloseButton_Clicked();
        // Three frames before the end nothing has been reported; six more frames carry the test
        // three past it.
        t.Frames(Frames(prompt.hideDuration) - 3);
        Assert.True(prompt.gameObject.activeSelf, "still closing");
        Assert.Equal(0, closed());
        t.Frames(6);
        Assert.False(prompt.gameObject.activeSelf);
        Assert.Equal(1, closed());
        Assert.Equal(0, reviews.requests);
    }

    [Fact]
    public void Rate_launches_the_review_and_the_prompt_closes_while_it_is_open()
    {
        var reviews = new FakeReviews(0);
        var (t, prompt, closed) = Prompt(reviews);
        using var _t = t;
        t.Frames(Frames(prompt.showDuration) + 2);
        prompt.RateButton_Clicked();
        t.Frames(Frames(prompt.hideDuration) + 3);
        Assert.Equal((1, 1), (reviews.requests, reviews.launches));
        Assert.Equal(1, closed());
        // Nothing completes the fake's launch, so the panel has closed with the review still open.
        Assert.False(reviews.launch!.IsDone, "the game does not wait for the answer");
    }

    [Fact]
    public void Rate_while_the_service_refuses_ends_quietly_and_the_prompt_closes_normally()
    {
        var reviews = new FakeReviews(-3);
        var (t, prompt, closed) = Prompt(reviews);
        using var _t = t;
        t.Frames(Frames(prompt.showDuration) + 2);
        prompt.RateButton_Clicked();
        t.Frames(Frames(prompt.hideDuration) + 3);
        // One request and no launch: without a ticket there is nothing to launch, and the refusal
        // leaves no error in the log.
        Assert.Equal((1, 0), (reviews.requests, reviews.launches));
        Assert.Equal(1, closed());
        Assert.False(prompt.gameObject.activeSelf);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void The_two_step_request_holds_its_ticket_only_between_the_steps()
    {
        using var t = FrontFixtures.Host();
        var reviews = new FakeReviews(0);
        var requester = new InGameReviewRequester(() => reviews);
        var steps = requester.RequestReviews();
        // Steps the coroutine by hand. The launch count is tested first, so the loop stops right
        // at the launch and does not step beyond it.
        while (reviews.launches == 0 && steps.MoveNext()) { }
        Assert.NotNull(requester.PendingTicket);
        // The coroutine keeps yielding while the launch is open. Completing it lets the next step
        // finish, and that step also drops the ticket.
        Assert.True(steps.MoveNext(), "waits for the launch to finish");
        reviews.launch!.Complete();
        Assert.False(steps.MoveNext());
        Assert.Null(requester.PendingTicket);
    }

    /// <summary>
    /// The answers ending in _Clicked name dialog methods, called by reflection; the other two
    /// arrive as scripted input. The number is the extra time in seconds before the dialog is gone:
    /// a star keeps it up for 2, the rest close it at once.
    /// </summary>
    [Theory]
    [InlineData(nameof(ReviewDialog.NotNow_Clicked), 0)]
    [InlineData(nameof(ReviewDialog.Star_Clicked), 2)]
    [InlineData("escape", 0)]
    [InlineData("pad b", 0)]
    public void The_desktop_question_completes_when_answered_or_dismissed(string answer, float closesAfter)
    {
        using var t = FrontFixtures.Host();
        if (answer == "escape") t.Script("5 press escape");
        if (answer == "pad b") t.Script("2 padplug\n5 padpress b");
        t.Host.MakeCurrent();
        var manager = new InGameReviewManager();
        var request = manager.RequestReviewFlow();
        Assert.True(request.IsDone && request.ErrorCode == 0 && request.Ticket is not null);
        var launch = manager.LaunchReviewFlow(request.Ticket!);
        var dialog = GameObject.FindObjectOfType<ReviewDialog>()!;
        Assert.True(dialog.IsOpen);
        t.Frames(3);
        if (answer.EndsWith("_Clicked", StringComparison.Ordinal)) typeof(ReviewDialog).GetMethod(answer)!.Invoke(dialog, null);
        // Three frames on top of the first three make six, which passes the scripted press at
        // frame 5; a star adds another 120.
        t.Frames(3 + Frames(closesAfter));
        Assert.True(launch.IsDone);
        Assert.Equal(0, launch.ErrorCode);
        Assert.True(dialog.IsDestroyed);
        // Nothing of the answer is kept.
        Assert.False(File.Exists(Path.Combine(t.DataDir, "prefs.json")) && File.ReadAllText(Path.Combine(t.DataDir, "prefs.json")).Contains("Review", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Without_its_dialog_the_desktop_service_refuses_the_request()
    {
        using var t = FrontFixtures.Host();
        t.Host.MakeCurrent();
        // The dialog is looked for at the request, not at the launch, so a missing one shows up as
        // an error code and no ticket.
        var request = new InGameReviewManager("Front/NoSuchDialog").RequestReviewFlow();
        Assert.True(request.IsDone);
        Assert.Equal(InGameReviewManager.ERROR_UNAVAILABLE, request.ErrorCode);
        Assert.Null(request.Ticket);
    }

    /// <summary>A level's finish with everything the prompt needs, and its tap on the level-clear panel.</summary>
    static bool FinishAndTap(TestHost t)
    {
        t.Host.MakeCurrent();
        t.Host.Scenes.LoadNow(LevelManager.LEVELS_MENU); // a level of its own: nothing left from the last
        var canvas = UiBuild.Canvas("Hud", new System.Numerics.Vector2(1280, 720));
        var popup = new GameObject("Popup").AddComponent<PopupUI>();
        popup.menuBackground = new GameObject("MenuBackground");
        var finish = new GameObject("Finish").AddComponent<ReachFinish>();
        finish.ratingPromptPrefab = t.Host.Resources.Load<GameObject>(PROMPT);
        finish.ratingPromptParent = canvas.transform;
        finish.popupUI = popup;
        // The new components get one frame to start before Continue is called, and the prompt gets
        // one to appear afterwards.
        t.Frames(1);
        finish.Continue();
        t.Frames(1);
        // False both when no prompt exists and when one exists but is hidden.
        return GameObject.FindObjectOfType<RatingPrompt>() is { gameObject.activeInHierarchy: true };
    }

    [Fact]
    public void The_prompt_is_offered_once_in_the_life_of_an_installation_also_across_restarts()
    {
        // A fresh folder name per run, so an earlier run's record of the offer cannot decide the
        // result. Both hosts below share it.
        string data = Path.Combine(Path.GetTempPath(), "rr-game-tests", "rating-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens the same folder, as a real
            // exit and restart would.
            using (var first = FrontFixtures.Host(dataDir: data))
            {
                Assert.True(FinishAndTap(first), "the first finish ever offers the prompt");
                Assert.False(FinishAndTap(first), "the next finish in the same run does not");
            }
            // A new run of the program on the same data folder.
            using var second = FrontFixtures.Host(dataDir: data);
            Assert.False(FinishAndTap(second), "nor does a finish after a restart");
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs. A folder
            // that still cannot be deleted is left behind rather than failing the test.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
