/*
 * Closes the generic StoredEvent over one Vector3 as a concrete, serializable class.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableVector3Event : StoredEvent<Vector3>;
