namespace Cadvane.Server.Tests;

/// <summary>The server tests share one cluster and run one after another (a process plays one song at a time).</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "postgres";
}
