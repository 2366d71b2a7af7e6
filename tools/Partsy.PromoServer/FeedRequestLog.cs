namespace Partsy.PromoServer;

/// <summary>The query strings of the feed requests a server has answered, oldest first (for tests and demos).</summary>
public sealed class FeedRequestLog
{
    private readonly List<string> _queries = new();

    public IReadOnlyList<string> Queries
    {
        get
        {
            lock (_queries)
            {
                return _queries.ToArray();
            }
        }
    }

    internal void Add(string query)
    {
        lock (_queries)
        {
            _queries.Add(query);
        }
    }
}
