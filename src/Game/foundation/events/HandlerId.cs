/*
 * Ties an id to a listener reference, both fixed at construction.
 */
namespace Tolvar.Tools.Events;

public class HandlerId(int id, IListenerRef listener)
{
    public int Id { get; } = id;
    public IListenerRef Listener { get; } = listener;
}
