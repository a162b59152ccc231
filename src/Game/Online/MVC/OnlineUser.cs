namespace FenwoldDevelopment.OnlineHighscores.MVC;

/// <summary>The test panel's user: the ids and name its fields start with.</summary>
public sealed class OnlineUser
{
    public string UserId = "";
    public string DisplayName = "";
    public string FacebookId = "";
}

/// <summary>The test panel's model: a user with a new random id.</summary>
public sealed class RestApiModelDemo
{
    public OnlineUser User { get; } = new() { UserId = Guid.NewGuid().ToString(), DisplayName = "Test Soldier" };
}
