namespace FenwoldTools.Achievements;

/// <summary>How a condition compares its counter with its target. Stored as its number.</summary>
public enum Operator
{
    Equals = 0,
    MoreThanOrEquals = 1,
    LessThanOrEquals = 2,
    NotEqual = 3,
}
