/*
 * Builds the object tree of the rebinding screen and wires it to an InputCustomization component,
 * which does the work from then on. Build puts that component on the root, then turns each entry
 * of the Rows table into a row with a binding button and a value label, whose texts Assign stores
 * in the component's fields. A click runs through BindingButton.Click to InputChangeClick, and the
 * component rewrites the row texts on each update. A new action therefore needs a table entry, a
 * case in Assign and its handling in InputCustomization.
 */
using Apexline.Engine.UI;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The rebinding screen ("Prefabs/UI/ControllerBindings"): one row per driving action with its
/// binding (a button that starts rebinding it) and its live value, the message line, and buttons to
/// restore the defaults and to stop waiting for an input.
/// </summary>
public static class ControllerBindingsScreen
{
    public const string Path = "Prefabs/UI/ControllerBindings";

    /// <summary>One binding button of the screen: starts rebinding its action.</summary>
    public sealed class BindingButton : Component
    {
        public InputCustomization? screen;
        public InputTexts action;

        /// <summary>
        /// The action travels as its integer value because InputChangeClick takes an int and casts
        /// it back. Without a screen the click does nothing.
        /// </summary>
        public void Click() => screen?.InputChangeClick((int)action);
    }

    /// <summary>
    /// The order here is the order of the rows on the screen, and the action's name also names the
    /// row's group.
    /// </summary>
    static readonly (InputTexts Action, string Label)[] Rows =
    [
        (InputTexts.Steering, "Steering"), (InputTexts.Gas, "Throttle"), (InputTexts.Brake, "Brake"),
        (InputTexts.HandBrake, "Handbrake"), (InputTexts.CamChange, "Camera"), (InputTexts.Rewind, "Rewind"),
        (InputTexts.CarReset, "Reset car"), (InputTexts.ShiftUp, "Shift up"), (InputTexts.ShiftDown, "Shift down"),
    ];

    [Template(Path)]
    static SceneObject Build()
    {
        var theme = Theme.Default;
        var root = ScreenBuilder.CanvasTemplate("ControllerBindings", theme, sortOrder: 20);
        // Created before the box, because the rows and the two action buttons below capture this
        // instance.
        var screen = root.Object.AddComponent<InputCustomization>();
        root.Panel("Box", box =>
        {
            box.Centered(1200, 960).Vertical(spacing: 10);
            box.Label("Title", "Controller", theme.TitleSize, Alignment.MiddleCenter, build: t => t.Prefer(height: 80));
            foreach (var (action, label) in Rows) Row(box, screen, action, label);
            box.Label("Info", "", theme.SmallSize, Alignment.MiddleCenter, theme.Accent, t =>
            {
                t.Prefer(height: 56);
                screen.txtInfo = t.Get<Text>();
            });
            box.Group("Actions", g =>
            {
                g.Prefer(height: theme.ControlHeight).Horizontal(padding: 0, align: Alignment.MiddleCenter);
                g.Button("Defaults", "Reset to defaults", screen.ResetControlsToDefault);
                g.Button("Stop", "Stop waiting", screen.SetupBasicState);
            });
        });
        return root.Object;
    }

    static void Row(ScreenNode box, InputCustomization screen, InputTexts action, string label)
    {
        box.Group(action.ToString(), row =>
        {
            row.Prefer(height: 64).Horizontal(padding: 0);
            row.Label("Action", label, build: l => l.Prefer(width: 300));
            // The caption starts empty; RefreshLabels fills it in on the component's next update.
            row.Button("Binding", "", build: b =>
            {
                b.Prefer(width: 520, height: 60);
                var binding = b.Object.AddComponent<BindingButton>();
                binding.screen = screen;
                binding.action = action;
                b.Get<Button>().Clicked.Add(binding.Click);
                Assign(screen, action, binding: b["Text"].Get<Text>());
            });
            row.Label("Value", "", color: box.Theme.TextDim, build: v =>
            {
                v.Prefer(width: 260);
                Assign(screen, action, value: v.Get<Text>());
            });
        });
    }

    /// <summary>
    /// Each call passes only one of the two texts, and the ?? keeps the field that was not passed.
    /// For Gas, the first call sets gasInput and leaves gasInputValue alone; the second sets
    /// gasInputValue and keeps gasInput. An action without a case is ignored silently, so its row
    /// would stay blank.
    /// </summary>
    static void Assign(InputCustomization s, InputTexts action, Text? binding = null, Text? value = null)
    {
        switch (action)
        {
            // The steering names differ from the pattern of the others: txtSteerAxis shows the
            // binding and txtSteerInput the live value.
            case InputTexts.Steering: s.txtSteerAxis = binding ?? s.txtSteerAxis; s.txtSteerInput = value ?? s.txtSteerInput; break;
            case InputTexts.Gas: s.gasInput = binding ?? s.gasInput; s.gasInputValue = value ?? s.gasInputValue; break;
            case InputTexts.Brake: s.breakInput = binding ?? s.breakInput; s.breakInputValue = value ?? s.breakInputValue; break;
            case InputTexts.HandBrake: s.handBrakeText = binding ?? s.handBrakeText; s.handBrakeValue = value ?? s.handBrakeValue; break;
            case InputTexts.CamChange: s.camChangeText = binding ?? s.camChangeText; s.camChangeValue = value ?? s.camChangeValue; break;
            case InputTexts.Rewind: s.rewindText = binding ?? s.rewindText; s.rewindValue = value ?? s.rewindValue; break;
            case InputTexts.CarReset: s.carResetText = binding ?? s.carResetText; s.carResetValue = value ?? s.carResetValue; break;
            case InputTexts.ShiftUp: s.shiftUpText = binding ?? s.shiftUpText; s.shiftUpValue = value ?? s.shiftUpValue; break;
            case InputTexts.ShiftDown: s.shiftDownText = binding ?? s.shiftDownText; s.shiftDownValue = value ?? s.shiftDownValue; break;
        }
    }
}
