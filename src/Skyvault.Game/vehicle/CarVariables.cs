using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// Per-car performance tables. When the car wakes, each table entry picked by
/// <see cref="receivedIndexFromUpgrade"/> is copied into <see cref="_outputvalues"/>; unless
/// <see cref="currentCarIndex"/> is 0 (the car keeps its own settings), they are then written to the car:
/// top speed, steer angle at high speed, engine torque, brake torque, and the first down-force value
/// (our controller's down force is a percentage of the car's weight at top speed, the scale these tables use).
/// Indices are not clamped: the template guarantees they lie inside the tables.
/// </summary>
public class CarVariables : Behaviour
{
    [Serializable]
    public class Values
    {
        public int maxSpeed_Index, maxSteerAngle_Index, maxEngineTorque_Index, maxBrakeTorque_Index, downForce_Index, downForce_IndexT;
    }

    [Serializable]
    public class outputValues
    {
        public int maxSpeed, maxSteerAngle, maxEngineTorque, maxBrakeTorque, downForce, downforceT;
    }

    /// <summary>0: the car keeps its own values.</summary>
    public int currentCarIndex;
    /// <summary>The car's controller; taken from the same object on wake when empty.</summary>
    public CarController? myCar;
    public Values receivedIndexFromUpgrade = new();
    public outputValues _outputvalues = new();

    public int[] maxSpeed = { 160, 170, 180, 200, 210 };
    public int[] maxSteerAngle = { 15, 17, 18, 20, 21 };
    public int[] maxEngineTorque = { 5000, 6000, 7000, 8000, 9000 };
    public int[] maxBrakeTorque = { 5000, 6000, 7000, 8000, 9000 };
    public int[] maxDownForce = { 25, 35, 45, 55, 100 };
    public int[] maxDownForceT = { 25, 35, 45, 55, 100 };

    public override void Awake()
    {
        if (myCar == null) myCar = GetComponent<CarController>();
        var i = receivedIndexFromUpgrade;
        _outputvalues.maxSpeed = maxSpeed[i.maxSpeed_Index];
        _outputvalues.maxSteerAngle = maxSteerAngle[i.maxSteerAngle_Index];
        _outputvalues.maxEngineTorque = maxEngineTorque[i.maxEngineTorque_Index];
        _outputvalues.maxBrakeTorque = maxBrakeTorque[i.maxBrakeTorque_Index];
        _outputvalues.downForce = maxDownForce[i.downForce_Index];
        _outputvalues.downforceT = maxDownForceT[i.downForce_IndexT];
        if (currentCarIndex == 0 || myCar == null) return;
        myCar.maxspeed = _outputvalues.maxSpeed;
        myCar.highspeedsteerAngle = _outputvalues.maxSteerAngle;
        myCar.engineTorque = _outputvalues.maxEngineTorque;
        myCar.brakeTorque = _outputvalues.maxBrakeTorque;
        myCar.downForce = _outputvalues.downForce;
    }
}
