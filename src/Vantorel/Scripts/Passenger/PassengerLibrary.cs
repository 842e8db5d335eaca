/*
 * Adds direct references to particular passenger kinds, each null until assigned.
 */
namespace Vantorel.Model;

public sealed class PassengerLibrary : DataLibrary<PassengerData>
{
    public PassengerData? worker;
    public PassengerData? visitor;
    public PassengerData? shopper;
    public PassengerData? storeOwner;
}
