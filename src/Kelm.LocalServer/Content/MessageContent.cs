namespace Kelm.LocalServer;

/// <summary>What the operators tell and give the players.</summary>
public sealed record MessageContent
{
    public Dictionary<int, string> Announcements { get; init; } = [];
    public List<OperatorMail> OperatorMails { get; init; } = [];
    public Dictionary<int, List<AssetData>> SurveyAwards { get; init; } = [];

    /// <summary>A mail with finished texts that every player receives once.</summary>
    public sealed record OperatorMail
    {
        public int Id { get; init; }
        public string Sender { get; init; } = "";
        public string Title { get; init; } = "";
        public string Content { get; init; } = "";
        public string UrlName { get; init; } = "";
        public string Url { get; init; } = "";
        public int Days { get; init; }
        public List<AssetData> Assets { get; init; } = [];
    }
}
