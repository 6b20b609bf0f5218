/*
 * Checks which callback flags CallbackOverrides.Of reports for a component type. The private
 * component classes below each show one way of declaring callbacks, and the table pairs them with
 * the expected flags, carried as an int and cast back in the test.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Scene;

// The callbacks the engine calls are those a component's type overrides, wherever in its classes.
public sealed class CallbackOverridesTests
{
    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Plain), (int)Callbacks.None },
        { typeof(Disabling), (int)Callbacks.Disabled },
        { typeof(DisablingByItsBase), (int)Callbacks.Disabled },
        { typeof(HidingItsBasesCallback), (int)(Callbacks.Disabled | Callbacks.Destroyed) },
        { typeof(OverloadOnly), (int)Callbacks.None },
        { typeof(Everything), (int)(Callbacks.Created | Callbacks.Enabled | Callbacks.Disabled | Callbacks.Destroyed | Callbacks.Update | Callbacks.LateUpdate | Callbacks.PhysicsStep | Callbacks.Application) },
        { typeof(SpriteRenderer), (int)Callbacks.Draw },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_type_is_called_for_what_it_or_a_base_overrides(Type type, int expected)
    {
        Assert.Equal((Callbacks)expected, CallbackOverrides.Of(type));
    }

    private sealed class Plain : Component
    {
    }

    private class Disabling : Component
    {
        protected internal override void OnDisabled()
        {
        }
    }

    private class DisablingByItsBase : Disabling
    {
    }

    /// <summary>
    /// Its new OnDisabled hides the inherited method without overriding it, so the Disabled flag
    /// comes from the override in Disabling, two classes up. Destroyed comes from its own override.
    /// </summary>
    private sealed class HidingItsBasesCallback : DisablingByItsBase
    {
        public new void OnDisabled()
        {
        }

        protected internal override void OnDestroyed()
        {
        }
    }

    /// <summary>
    /// These methods share callback names but take other parameters, so they override nothing and
    /// must give no flags.
    /// </summary>
    private sealed class OverloadOnly : Component
    {
        public void OnDestroyed(int reason)
        {
        }

        public void OnEnabled(string why)
        {
        }
    }

    /// <summary>
    /// Leaves OnStart alone, and the expected flags have no entry for it. OnApplicationFocus by
    /// itself is enough for the Application flag.
    /// </summary>
    private sealed class Everything : Component
    {
        protected internal override void OnCreated()
        {
        }

        protected internal override void OnEnabled()
        {
        }

        protected internal override void OnDisabled()
        {
        }

        protected internal override void OnDestroyed()
        {
        }

        protected internal override void OnUpdate()
        {
        }

        protected internal override void OnLateUpdate()
        {
        }

        protected internal override void OnPhysicsStep()
        {
        }

        protected internal override void OnApplicationFocus(bool focused)
        {
        }
    }
}
