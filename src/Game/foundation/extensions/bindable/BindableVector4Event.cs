/*
 * Closes the generic StoredEvent over one Vector4 as a concrete, serializable class.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableVector4Event : StoredEvent<Vector4>;
