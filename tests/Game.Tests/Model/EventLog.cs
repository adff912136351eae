/*
 * Collects lines in the order events fire: the Note and Properties methods return handlers that
 * append to the shared Lines list, so tests can compare a whole sequence at once.
 */
using System.ComponentModel;

namespace GameTests.Model;

/// <summary>An ordered journal of the events a test listens to.</summary>
internal sealed class EventLog
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public EventHandler Note(string line) => (_, _) => Lines.Add(line);

    public EventHandler<T> Note<T>(Func<T, string> describe) => (_, args) => Lines.Add(describe(args));

    public PropertyChangedEventHandler Properties(string prefix = "") => (_, args) => Lines.Add(prefix + args.PropertyName);

    public void Clear() => Lines.Clear();
}
