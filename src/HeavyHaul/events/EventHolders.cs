namespace HeavyHaul.Events;

// The road-event holders are in AccidentHolder.cs and TirePuncher.cs, the car's in CarCollision.cs, the phone in phone/.
