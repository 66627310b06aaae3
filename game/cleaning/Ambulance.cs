/// <summary>The rescue phase's vehicle: a truck that carries the injured away.</summary>
public class Ambulance : Truck
{
}
