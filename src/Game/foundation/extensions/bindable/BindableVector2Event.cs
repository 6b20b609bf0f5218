/*
 * Closes the generic StoredEvent over one Vector2 as a concrete, serializable class.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableVector2Event : StoredEvent<Vector2>;
