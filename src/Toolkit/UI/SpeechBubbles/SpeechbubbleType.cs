namespace FenwoldTools.UI;

/// <summary>How a bubble is drawn: plain talk, a serious remark, a shout or a thought.</summary>
public enum SpeechbubbleType
{
    NORMAL = 0,
    SERIOUS = 1,
    ANGRY = 2,
    THINKING = 3,
}
