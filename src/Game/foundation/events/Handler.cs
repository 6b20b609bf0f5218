/*
 * Pairs a callback with the id and listener kept by HandlerId.
 */
namespace Tolvar.Tools.Events;

public sealed class Handler(IListenerRef listener, Action<object?> handlerAction, int id) : HandlerId(id, listener)
{
    public Action<object?> HandlerAction { get; } = handlerAction;
}
