'use strict';
// The server's classes. Clients cannot create classes or fields: the schema is written here and
// locked at start. Every document class holds one row per (owner, docId) with one column a field.

const text = { type: 'String' };

// Only the owner reaches a document (the ACL set on save); these permissions only keep out
// requests without a signed-in user and any change of the schema.
const ownerOnly = {
  find: { requiresAuthentication: true },
  count: { requiresAuthentication: true },
  get: { requiresAuthentication: true },
  create: { requiresAuthentication: true },
  update: { requiresAuthentication: true },
  delete: { requiresAuthentication: true },
  addField: {},
  protectedFields: {},
};

function documentClass(className, fields) {
  return {
    className,
    fields: { owner: { type: 'String', required: true }, docId: { type: 'String', required: true }, ...fields },
    indexes: { owner_docId: { owner: 1, docId: 1 } },
    classLevelPermissions: ownerOnly,
  };
}

const chartFields = ['Name', 'Month', 'Day', 'Year', 'Time', 'Country', 'City'];
const compChartFields = [
  ...chartFields.map(f => 'P1' + f),
  ...chartFields.map(f => 'P2' + f),
  'ChartType',
];

const documentClasses = {
  UserDocument: {
    User_LastLogin: { type: 'Date' },
    App_Version: text,
    Dev_DeviceModel: text,
    Dev_DeviceType: { type: 'Number' },
    Dev_Name: text,
    Location: text,
    Language: { type: 'Number' },
  },
  Chart: Object.fromEntries(chartFields.map(f => [f, text])),
  CompChart: Object.fromEntries(compChartFields.map(f => [f, text])),
};

const definitions = [
  ...Object.entries(documentClasses).map(([name, fields]) => documentClass(name, fields)),
  {
    className: 'AnalyticsEvent',
    fields: {
      owner: { type: 'String' },
      name: { type: 'String', required: true },
      params: { type: 'Object' },
    },
    classLevelPermissions: {
      find: { requiresAuthentication: true },
      count: { requiresAuthentication: true },
      get: { requiresAuthentication: true },
      create: { '*': true },
      update: {},
      delete: {},
      addField: {},
      protectedFields: {},
    },
  },
  {
    className: '_User',
    fields: { displayName: text, photoUrl: text },
    // Nobody lists or counts users; each user's record is private to that user (no public read).
    classLevelPermissions: {
      find: {},
      count: {},
      get: { requiresAuthentication: true },
      create: { '*': true },
      update: { requiresAuthentication: true },
      delete: { requiresAuthentication: true },
      addField: {},
      protectedFields: { '*': ['email'] },
    },
  },
];

module.exports = { definitions, documentClasses };
