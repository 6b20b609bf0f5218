/*
 * The states a promise moves through: from Pending once, to either outcome.
 */
namespace Quillo.Engine.Async;

public enum PromiseState
{
    /// <summary>
    /// Stays first: a new Settlement never assigns its state and relies on the zero default.
    /// </summary>
    Pending,
    Resolved,
    Rejected,
}
