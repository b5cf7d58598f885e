using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>"FrontCheck"'s little controller: opens the panels it is given so they can be looked at together.</summary>
public class FrontCheckShow : Component
{
    public StartLevelTutorial? tutorial;
    public RatingPrompt? prompt;
    public bool openReviewQuestion = true;

    protected override void Start()
    {
        tutorial?.Show();
        prompt?.Show(null);
        if (openReviewQuestion) new InGameReviewManager().LaunchReviewFlow(new ReviewTicket());
    }
}
