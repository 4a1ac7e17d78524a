namespace Apexline.Game.Online;

// The car template's networking parts. An offline car loses all three when it is set up; their
// synchronising comes with online play.

/// <summary>The networked car controller of the car template.</summary>
public class MP_CarController : Component;

/// <summary>The networked rigid body of the car template.</summary>
public class NetworkRigidbodyCar : Component;

/// <summary>The network identity of the car template.</summary>
public class NetworkObject : Component;
