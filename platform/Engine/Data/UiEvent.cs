/*
 * Lists the control events a UiBindingDef can tie to a method.
 */
namespace NovaPatrol.Engine;

public enum UiEvent { Click, PointerDown, Drag, PointerUp }
