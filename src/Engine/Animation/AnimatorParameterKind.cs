/*
 * Tags a declared parameter, so Animator's setters can refuse a mismatched kind.
 */
namespace Quillon.Engine.Animation;

public enum AnimatorParameterKind
{
    Float,
    Bool,
    Trigger,
}
