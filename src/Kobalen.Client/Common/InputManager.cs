using Kobalen.Client.App;

namespace Kobalen.Client.Common;

/// <summary>The input helper, registered as "UserInput".</summary>
public sealed class InputManager : Manager;
