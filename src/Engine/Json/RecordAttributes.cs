namespace Trenchline.Engine.Json;

/// <summary>A name the member was stored under in older saves; reading accepts it as well as the current name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class FormerNameAttribute : Attribute
{
    public FormerNameAttribute(string name) => Name = name;
    public string Name { get; }
}

/// <summary>Keeps a member out of the stored form (run-time caches, lookups, handles).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotStoredAttribute : Attribute { }

/// <summary>Stores a non-public field whose name does not begin with an underscore.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute { }
